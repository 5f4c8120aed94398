/*
 * Turns the live canvases into draw commands. Fill takes the sorted canvases from UISystem and
 * walks each tree through Visit, which hands clip, alpha and stencil depth down and sends each
 * object either to DrawGraphic or, when it has no enabled graphic, to DrawRendererMesh.
 * CollectGraphics runs the same walk without a draw list, so raycasts see graphics in the order
 * they are drawn. The draw counter, the vertex scratch array and the atlas set are shared by the
 * calls, so one drawer serves one walk at a time.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Platform.UI;

/// <summary>
/// Fills the frame's draw list from the canvases: each sorting canvas in order, its tree depth first with parents
/// before children. Stencil masks push and pop their graphic's shape around their subtree; rectangle masks set the
/// scissor. Graphics reuse their cached meshes, so an unchanged screen costs little more than copying vertices.
/// </summary>
public sealed class UIDrawer : IFrameDrawer
{
    private readonly UISystem _system;
    private DrawVertex[] _scratch = new DrawVertex[64];
    // The glyph atlases texts drew from: each hears when a frame begins, to know which pages are on screen.
    private readonly HashSet<GlyphAtlas> _atlases = new(ReferenceEqualityComparer.Instance);
    private int _drawIndex;

    internal UIDrawer(UISystem system) => _system = system;

    /// <summary>Graphics added to the last filled list.</summary>
    public int LastGraphicCount { get; private set; }

    public void Fill(Engine engine, DrawList list)
    {
        // Runs before the walk, so an atlas first met during this fill gets its first BeginFrame
        // at the next one.
        foreach (var atlas in _atlases) atlas.BeginFrame();
        _drawIndex = 0;
        var canvases = _system.GetSortedCanvases();
        for (var i = 0; i < canvases.Count; i++) // by index: an interface's enumerator is an object a frame
        {
            var canvas = canvases[i];
            var walk = new Walk(list, canvas, null);
            Visit(canvas.transform, ref walk, 0, null, 1f, isRoot: true);
            if (walk.ClipSet) list.SetScissor(null);
        }
        LastGraphicCount = _drawIndex;
    }

    /// <summary>
    /// Appends without clearing the list. The draw counter runs on from its last value, so
    /// DrawOrder still rises along the walk but does not restart at 0; LastGraphicCount changes
    /// only in Fill.
    /// </summary>
    internal void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        var walk = new Walk(null, canvas, into);
        Visit(canvas.transform, ref walk, 0, null, 1f, isRoot: true);
    }

    /// <summary>
    /// What one canvas walk carries. Either List or Collect is set: with List null nothing is
    /// meshed, clipped or stencilled. It is passed by ref so that ClipSet outlives the nested
    /// calls.
    /// </summary>
    private struct Walk
    {
        public readonly DrawList? List;
        public readonly Canvas Canvas;
        public readonly List<Graphic>? Collect;
        public bool ClipSet;

        public Walk(DrawList? list, Canvas canvas, List<Graphic>? collect)
        {
            List = list; Canvas = canvas; Collect = collect; ClipSet = false;
        }
    }

    /// <summary>
    /// Clip and alpha go by value, so what one object changes reaches its subtree but not its
    /// siblings. Testing activeSelf is enough, since the walk stops at each inactive object on its
    /// way down.
    /// </summary>
    private void Visit(Transform t, ref Walk walk, int depth, Rect? clip, float alpha, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;

        Graphic? graphic = null;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        CanvasRenderer? renderer = null;
        var components = go.Components;
        // All components are read before anything is drawn, because a mask or group may come after
        // the graphic it affects. The first enabled graphic wins.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }: continue;
                case Canvas { enabled: true, overrideSorting: true } when !isRoot: return; // drawn on its own
                case Graphic { enabled: true } g when graphic == null: graphic = g; break;
                case Mask { enabled: true } m: mask = m; break;
                case RectMask2D { enabled: true } r: rectMask = r; break;
                // With 0.5 from above and a group of 0.5, the subtree gets 0.25, or 0.5 if the
                // group ignores its parents.
                case CanvasGroup { enabled: true } cg: alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha; break;
                case CanvasRenderer cr: renderer = cr; break;
            }
        }

        var oldClip = clip;
        if (rectMask != null)
        {
            var r = rectMask.GetScreenClipRect(walk.Canvas);
            clip = clip is { } c ? Intersect(c, r) : r;
            // Leaves before the scissor is touched, so there is nothing to restore.
            if (clip.Value.width <= 0 || clip.Value.height <= 0) return; // nothing below can show
            SetClip(ref walk, clip);
        }

        var pushed = false;
        if (graphic != null)
        {
            var masking = mask != null && graphic.enabled;
            pushed = DrawGraphic(graphic, renderer, ref walk, depth, clip, alpha, masking, mask?.showMaskGraphic ?? true);
        }
        else if (renderer?.mesh != null && walk.List != null)
        {
            DrawRendererMesh(renderer, walk.List, walk.Canvas, depth, alpha);
        }

        var childDepth = pushed ? depth + 1 : depth;
        for (var i = 0; i < t.childCount; i++) Visit(t.GetChild(i), ref walk, childDepth, clip, alpha, false);

        // The pop repeats the push's shape and depth + 1, and must wait until the children have
        // been drawn against that level.
        if (pushed && walk.List != null)
        {
            var g = graphic!;
            walk.List.PopStencil(g.ScreenVertices, g.Indices, depth + 1, g.mainTexture);
        }
        if (rectMask != null) SetClip(ref walk, oldClip);
    }

    /// <summary>Draws one graphic; returns true when it pushed a stencil mask for its subtree.</summary>
    private bool DrawGraphic(Graphic g, CanvasRenderer? renderer, ref Walk walk, int depth, Rect? clip, float alpha, bool masking, bool showMask)
    {
        if (renderer != null) g.UseRenderer(renderer);
        // A culled mask graphic goes on, because its subtree still needs the shape.
        if (renderer is { cull: true } && !masking) return false;
        // The number is taken before the empty and off-clip tests below, so graphics that emit
        // nothing are counted too.
        g.DrawOrder = _drawIndex++;
        if (walk.Collect != null)
        {
            walk.Collect.Add(g);
            return masking;
        }
        g.EnsureMesh();
        g.EnsureScreen(walk.Canvas, alpha);
        var list = walk.List!;
        if (g.VertexCount == 0) return false;
        if (clip is { } c && !c.Overlaps(g.ScreenBounds) && !masking) return false;

        if (g is Text text) _atlases.Add(text.font.Atlas);
        var maskable = g is not MaskableGraphic mg || mg.maskable;
        if (masking)
        {
            list.PushStencil(g.ScreenVertices, g.Indices, depth + 1, g.mainTexture);
            // Drawn at the level just pushed, so the mask's own picture lies beneath its children.
            if (showMask) g.Emit(list, depth + 1, StencilTest.Equal);
            return true;
        }
        var material = g.materialForRendering;
        // Draws where the stencil differs from the reference; a reference of 0 falls back to the
        // current depth.
        if (material.stencilMode == MaterialStencilMode.NotEqual)
            g.Emit(list, material.stencilReference > 0 ? material.stencilReference : depth, StencilTest.NotEqual);
        else
            g.Emit(list, maskable ? depth : 0, maskable ? StencilTest.Equal : StencilTest.Always);
        return false;
    }

    private void DrawRendererMesh(CanvasRenderer cr, DrawList list, Canvas canvas, int depth, float alpha)
    {
        var mesh = cr.mesh!;
        var verts = mesh.Vertices;
        var uv = mesh.UV;
        var colors = mesh.Colors32;
        // Grows at least twofold: from 64, a mesh of 100 vertices gives 128, one of 300 gives 300.
        if (_scratch.Length < verts.Length) _scratch = new DrawVertex[Math.Max(verts.Length, _scratch.Length * 2)];
        var tint = cr.GetColor();
        if (cr.material != null) tint *= cr.material.color;
        tint.a *= alpha;
        var gray = cr.material?.GrayAmount ?? 0f;
        var m = cr.transform.localToWorldMatrix;
        for (var i = 0; i < verts.Length; i++)
        {
            var p = canvas.WorldToScreen(m.MultiplyPoint3x4(verts[i]));
            Color c = i < colors.Length ? colors[i] : Color.white;
            var u = i < uv.Length ? uv[i] : Vector2.zero;
            _scratch[i] = new DrawVertex(p.x, p.y, u.x, u.y, (c * tint).ToColor32(), gray);
        }
        var tex = cr.texture ?? cr.material?.mainTexture ?? Texture2D.whiteTexture;
        var tris = mesh.Triangles;
        // The cast makes a negative index huge, so one comparison covers both ends.
        foreach (var index in tris)
            if ((uint)index >= (uint)verts.Length) return; // a broken mesh draws nothing rather than garbage
        list.AddMesh(tex, _scratch.AsSpan(0, verts.Length), tris, depth, StencilTest.Equal);
    }

    private static void SetClip(ref Walk walk, Rect? clip)
    {
        if (walk.List == null) return;
        walk.List.SetScissor(clip);
        walk.ClipSet = clip != null;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Min(a.xMax, b.xMax);
        var yMax = MathF.Min(a.yMax, b.yMax);
        // Disjoint spans such as 0..10 and 20..30 give min 20 and max 10; raising max to 20 yields
        // width 0, which Visit treats as nothing to show.
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
