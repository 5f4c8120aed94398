using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Render;

/// <summary>What one entry of a draw list asks the renderer to do.</summary>
public enum DrawKind
{
    /// <summary>Triangles with a texture (or white), honouring the current clip and stencil test.</summary>
    Mesh,
    /// <summary>Triangles written into the stencil only: they raise the stencil depth to <see cref="DrawCommand.StencilRef"/>.</summary>
    StencilPush,
    /// <summary>Triangles that lower the stencil depth back from <see cref="DrawCommand.StencilRef"/>.</summary>
    StencilPop,
    /// <summary>Sets the scissor rectangle (<see cref="DrawCommand.Clip"/>, screen pixels) or clears it when null.</summary>
    Scissor,
}

/// <summary>How a mesh is tested against the stencil.</summary>
public enum StencilTest
{
    /// <summary>Draw where the stencil equals the reference (inside every enclosing mask).</summary>
    Equal,
    /// <summary>Draw where the stencil does not equal the reference (cut-out materials).</summary>
    NotEqual,
    /// <summary>Ignore the stencil.</summary>
    Always,
}

/// <summary>One entry of a draw list: a triangle range with its texture and stencil state.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public int FirstVertex;
    public int VertexCount;
    public int FirstIndex;
    public int IndexCount;
    public int StencilRef;
    public StencilTest Stencil;
    public Rect? Clip;
    /// <summary>Texture holds coverage in its alpha only (glyph atlases): colour comes from the vertices.</summary>
    public bool AlphaOnly;
}
