using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;

namespace StoryHost.Platform.UI;

/// <summary>
/// The UI of one engine: its enabled canvases in drawing order and its layout controllers. Every frame, just before
/// drawing, it fits the screen canvases to the screen and runs the layout pass. Its drawer is the engine's
/// <see cref="IFrameDrawer"/> service.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<(Canvas Canvas, int[] Path)> _sortScratch = new();
    // Each canvas's last path, filled again in place while its depth stays: the sort runs every frame.
    private readonly Dictionary<Canvas, int[]> _paths = new(ReferenceEqualityComparer.Instance);
    private readonly LayoutPass _layout = new();
    private readonly List<Graphic> _raycastScratch = new();
    private readonly List<Graphic> _rebuildQueue = new();

    private UISystem(Engine engine)
    {
        Engine = engine;
        Drawer = new UIDrawer(this);
        engine.GetService<IFrameDrawer>(() => Drawer);
    }

    /// <summary>The UI of <paramref name="engine"/>, created (and its drawer registered) on first use.</summary>
    public static UISystem For(Engine engine) => engine.GetService(static e => new UISystem(e));

    public Engine Engine { get; }
    public UIDrawer Drawer { get; }

    /// <summary>Window pixels per device pixel as of this frame (1 without a window), in steps of 1/16: texts rasterise their glyphs at it.</summary>
    public float GlyphScale { get; private set; } = 1f;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _paths.Remove(c);
    }
    internal void QueueRebuild(Graphic g) => _rebuildQueue.Add(g);
    internal void Register(ILayoutController c) => _layout.Add(c);
    internal void Unregister(ILayoutController c) => _layout.Remove(c);

    void IEngineSystem.LateUpdate() => PrepareFrame();

    /// <summary>
    /// Fits screen canvases to the screen, runs the layout, and rebuilds the meshes of graphics marked dirty: what
    /// happens every frame before drawing.
    /// </summary>
    public void PrepareFrame()
    {
        GlyphScale = Quantize(Engine.Window?.Viewport(Engine.Device).Scale ?? 1f);
        foreach (var c in _canvases)
            if (c.isRootCanvas) c.Refresh();
        RunLayout();
        RebuildDirtyGraphics();
    }

    // Steps keep a window being dragged to a new size from rasterising every size on the way.
    private static float Quantize(float scale) =>
        float.IsFinite(scale) && scale > 0 ? Math.Clamp(MathF.Round(scale * 16) / 16, 1f / 16, 8f) : 1f;

    /// <summary>Rebuilds now the meshes of active graphics marked dirty since the last frame.</summary>
    public void RebuildDirtyGraphics()
    {
        // Rebuilding may mark others (a modifier resizing something): they join this same pass.
        for (var i = 0; i < _rebuildQueue.Count; i++)
        {
            var g = _rebuildQueue[i];
            g.QueuedForRebuild = false;
            if (g.IsDestroyed || !g.isActiveAndEnabled || !g.NeedsRebuild) continue;
            try { g.Rebuild(); }
            catch (Exception e) { Debug.LogException(e, g); }
        }
        _rebuildQueue.Clear();
    }

    /// <summary>Runs the layout pass over every active layout controller now.</summary>
    public void RunLayout() => _layout.Run(null);

    /// <summary>Runs the layout pass over the controllers at or below <paramref name="root"/> only.</summary>
    internal void RunLayout(RectTransform root) => _layout.Run(root);

    /// <summary>
    /// The canvases that draw on their own (roots, and nested ones overriding sorting), active and enabled, in drawing
    /// order: by sorting order, then hierarchy order. The last one is drawn on top.
    /// </summary>
    public IReadOnlyList<Canvas> GetSortedCanvases()
    {
        _sortScratch.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && c.isSortingCanvas) _sortScratch.Add((c, HierarchyPath(c)));
        _sortScratch.Sort(static (a, b) =>
        {
            var order = a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder);
            return order != 0 ? order : ComparePaths(a.Path, b.Path);
        });
        _sorted.Clear();
        foreach (var (c, _) in _sortScratch) _sorted.Add(c);
        return _sorted;
    }

    /// <summary>Every graphic that would be drawn now, bottom first, as the drawer walks them.</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        var canvases = GetSortedCanvases();
        // by index: the pointer's raycast asks every frame, and an interface's enumerator is an object
        for (var i = 0; i < canvases.Count; i++) Drawer.CollectGraphics(canvases[i], into);
    }

    /// <summary>
    /// The graphics a pointer at <paramref name="screenPoint"/> hits (raycast targets whose rectangle holds the point and
    /// whose filters, masks and canvas groups allow it), top-most first. Each canvas tests with its own event camera.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        CollectGraphics(_raycastScratch);
        for (var i = _raycastScratch.Count - 1; i >= 0; i--)
        {
            var g = _raycastScratch[i];
            if (g.IsRaycastHit(screenPoint, g.canvas?.rootCanvas.eventCamera)) results.Add(g);
        }
        _raycastScratch.Clear();
    }

    // Scene index, then sibling indices from the root down: orders objects as a depth-first walk meets them.
    private int[] HierarchyPath(Canvas canvas)
    {
        var t = canvas.transform;
        var depth = 0;
        for (var x = t; x != null; x = x.parent) depth++;
        if (!_paths.TryGetValue(canvas, out var path) || path.Length != depth + 1) _paths[canvas] = path = new int[depth + 1];
        for (var x = t; x != null; x = x.parent) path[depth--] = x.GetSiblingIndex();
        var scene = t.gameObject.Scene;
        var loaded = Engine.Scenes.Loaded;
        path[0] = scene == null ? int.MaxValue : IndexOf(loaded, scene);
        return path;
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene s)
    {
        for (var i = 0; i < scenes.Count; i++) if (ReferenceEquals(scenes[i], s)) return i;
        return scenes.Count;
    }

    private static int ComparePaths(int[] a, int[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }
}
