using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Assets;

/// <summary>A rectangle of a texture with a pivot and nine-slice borders, in pixels (y up).</summary>
public sealed class Sprite : Core.Object
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.FullRect, Vector4 border = default)
        => new(texture, rect, pivot, pixelsPerUnit, border);

    public Texture2D texture { get; }
    public Rect rect { get; }
    /// <summary>Pivot normalised to the rectangle (0..1).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top borders in pixels for sliced drawing.</summary>
    public Vector4 border { get; }

    /// <summary>The rectangle in texture UV space (0..1, y up).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}

public enum SpriteMeshType { FullRect = 0, Tight = 1 }
