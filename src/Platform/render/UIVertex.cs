using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Render;

/// <summary>One vertex of a UI mesh: position in the graphic's local space, colour and texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    /// <summary>A white vertex at the origin.</summary>
    public static UIVertex simpleVert => new(Vector3.zero, new Color32(255, 255, 255, 255), Vector2.zero);

    public override readonly string ToString() => $"({position}, #{color.r:X2}{color.g:X2}{color.b:X2}{color.a:X2}, {uv0})";
}
