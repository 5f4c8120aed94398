using System.Runtime.InteropServices;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Render;

/// <summary>
/// One vertex of a draw: position in screen pixels (y up, origin bottom-left), texture UV (y up), colour, and how far
/// the drawn colour is turned to grey (0 none, 1 fully). The layout is what the window's vertex buffer reads.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawVertex
{
    public float x, y;
    public float u, v;
    public Color32 color;
    public float gray;

    public DrawVertex(float x, float y, float u, float v, Color32 color, float gray = 0f)
    {
        this.x = x; this.y = y; this.u = u; this.v = v; this.color = color; this.gray = gray;
    }
}
