using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Render;

/// <summary>
/// The frame's drawing, in order: vertices, indices and commands. The UI fills it from the canvases;
/// a renderer backend only plays it back. Reused from frame to frame to avoid garbage.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private int[] _indices = new int[8192];
    private readonly List<DrawCommand> _commands = new();

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Background colour the frame is cleared to.</summary>
    public Color ClearColor { get; set; } = Color.black;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _commands.Clear();
    }

    /// <summary>
    /// Clears the list and fills it with a frame: the engine's world pass first (the UI is drawn over it), then its
    /// <see cref="IFrameDrawer"/> service (the UI), then <paramref name="drawers"/>.
    /// </summary>
    internal void FillFrame(Core.Engine engine, List<IFrameDrawer> drawers)
    {
        Clear();
        engine.FindService<IWorldPass>()?.Fill(engine, this);
        engine.FindService<IFrameDrawer>()?.Fill(engine, this);
        foreach (var d in drawers) d.Fill(engine, this);
    }

    /// <summary>Adds triangles; indices are relative to the given vertices.</summary>
    public void AddMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices,
        int stencilRef = 0, StencilTest stencil = StencilTest.Equal, bool alphaOnly = false)
        => Add(DrawKind.Mesh, texture, vertices, indices, stencilRef, stencil, alphaOnly);

    public void PushStencil(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, int newDepth, Texture? texture = null)
        => Add(DrawKind.StencilPush, texture, vertices, indices, newDepth, StencilTest.Equal, false);

    public void PopStencil(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, int depth, Texture? texture = null)
        => Add(DrawKind.StencilPop, texture, vertices, indices, depth, StencilTest.Equal, false);

    public void SetScissor(Rect? screenRect) => _commands.Add(new DrawCommand { Kind = DrawKind.Scissor, Clip = screenRect });

    /// <summary>Adds an axis-aligned quad (a convenience for simple drawing).</summary>
    public void AddQuad(Texture? texture, Rect screen, Rect uv, Color color, int stencilRef = 0)
    {
        var c = color.ToColor32();
        Span<DrawVertex> v = stackalloc DrawVertex[4]
        {
            new(screen.xMin, screen.yMin, uv.xMin, uv.yMin, c),
            new(screen.xMin, screen.yMax, uv.xMin, uv.yMax, c),
            new(screen.xMax, screen.yMax, uv.xMax, uv.yMax, c),
            new(screen.xMax, screen.yMin, uv.xMax, uv.yMin, c),
        };
        Span<int> i = stackalloc int[6] { 0, 1, 2, 2, 3, 0 };
        AddMesh(texture, v, i, stencilRef);
    }

    private void Add(DrawKind kind, Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices,
        int stencilRef, StencilTest stencil, bool alphaOnly)
    {
        if (vertices.Length == 0 || indices.Length == 0) return;
        EnsureCapacity(vertices.Length, indices.Length);
        var baseVertex = VertexCount;
        vertices.CopyTo(_vertices.AsSpan(VertexCount));
        for (var k = 0; k < indices.Length; k++) _indices[IndexCount + k] = indices[k] + baseVertex;

        // Consecutive meshes with the same state share one command, so a screen of images is a few draws.
        if (kind == DrawKind.Mesh && _commands.Count > 0)
        {
            var last = _commands[^1];
            if (last.Kind == DrawKind.Mesh && ReferenceEquals(last.Texture, texture) && last.StencilRef == stencilRef
                && last.Stencil == stencil && last.AlphaOnly == alphaOnly)
            {
                last.VertexCount += vertices.Length;
                last.IndexCount += indices.Length;
                _commands[^1] = last;
                VertexCount += vertices.Length;
                IndexCount += indices.Length;
                return;
            }
        }
        _commands.Add(new DrawCommand
        {
            Kind = kind,
            Texture = texture,
            FirstVertex = baseVertex,
            VertexCount = vertices.Length,
            FirstIndex = IndexCount,
            IndexCount = indices.Length,
            StencilRef = stencilRef,
            Stencil = stencil,
            AlphaOnly = alphaOnly,
        });
        VertexCount += vertices.Length;
        IndexCount += indices.Length;
    }

    private void EnsureCapacity(int moreVertices, int moreIndices)
    {
        if (VertexCount + moreVertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + moreVertices));
        if (IndexCount + moreIndices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + moreIndices));
    }
}
