using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>Draws any texture (a picture, a render texture) over its rectangle through a UV rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [ContentField] private Texture? _texture;
    [ContentField] private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => _texture;
        set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); }
    }

    /// <summary>The part of the texture shown, in UV units (0..1, y up); beyond 0..1 repeats or clamps by the texture's wrap mode.</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set { if (_uvRect.Equals(value)) return; _uvRect = value; SetVerticesDirty(); }
    }

    public override Texture mainTexture => _texture ?? Texture2D.whiteTexture;

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels.</summary>
    public override void SetNativeSize()
    {
        if (_texture == null || transform is not RectTransform rt) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh) => ImageMesh.Quad(vh, GetPixelAdjustedRect(), _uvRect, color);
}
