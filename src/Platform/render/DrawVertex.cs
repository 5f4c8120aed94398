using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Render;

/// <summary>One vertex of a draw: position in screen pixels (y up, origin bottom-left), texture UV (y up), colour.</summary>
public struct DrawVertex
{
    public float x, y;
    public float u, v;
    public Color32 color;

    public DrawVertex(float x, float y, float u, float v, Color32 color)
    {
        this.x = x; this.y = y; this.u = u; this.v = v; this.color = color;
    }
}
