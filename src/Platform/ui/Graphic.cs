using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;

namespace StoryHost.Platform.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, a material, a flag for catching pointer hits, and a mesh in local
/// space built by <see cref="OnPopulateMesh"/> and the object's mesh modifiers. The mesh is kept until something
/// marks it dirty or the rectangle changes; its screen-space copy is kept until the transform moves.
/// </summary>
public abstract class Graphic : GameBehaviour
{
    [ContentField] private Color _color = Color.white;
    [ContentField] private bool _raycastTarget = true;
    [ContentField] private Material? _material;

    private readonly VertexHelper _vh = new();
    private bool _meshDirty = true;
    private Rect _builtRect;
    private int _builtMaterialVersion = -1;
    private Material? _builtMaterial;

    // Local mesh, after modifiers.
    private UIVertex[] _local = Array.Empty<UIVertex>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount;
    private int _indexCount;
    private int _meshVersion;

    // Screen-space copy and what it was made from.
    private DrawVertex[] _screen = Array.Empty<DrawVertex>();
    private int _screenMesh = -1;
    private int _screenTransform = -1;
    private int _screenRenderer = -1;
    private float _screenAlpha = -1;
    private Canvas? _screenCanvas;
    private Rect _screenBounds;

    private CanvasRenderer? _canvasRenderer;

    public Color color
    {
        get => _color;
        set { if (_color.Equals(value)) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Whether this graphic can be the target of pointer hits.</summary>
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Padding added to the rectangle for pointer hits (left, bottom, right, top), negative grows it.</summary>
    public Vector4 raycastPadding { get; set; }

    public static Material defaultGraphicMaterial { get; } = new("Default UI Material");
    public virtual Material defaultMaterial => defaultGraphicMaterial;

    public virtual Material material
    {
        get => _material ?? defaultMaterial;
        set { if (ReferenceEquals(_material, value)) return; _material = value; SetMaterialDirty(); }
    }

    /// <summary>The material actually drawn with (after masking adjustments).</summary>
    public virtual Material materialForRendering => GetModifiedMaterial(material);

    /// <summary>Lets subclasses swap the material used for drawing (stencil variants).</summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial) => baseMaterial;

    /// <summary>The texture the mesh samples; white when none.</summary>
    public virtual Texture mainTexture => Texture2D.whiteTexture;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{name} has no RectTransform");

    /// <summary>The nearest enabled canvas at or above this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) return c;
            return null;
        }
    }

    public CanvasRenderer canvasRenderer => _canvasRenderer ??= GetComponent<CanvasRenderer>() ?? gameObject.AddComponent<CanvasRenderer>();

    /// <summary>Position in the last drawing walk (0 drawn first, across all canvases); −1 before it was ever walked.</summary>
    public int depth => DrawOrder;

    internal int DrawOrder = -1;

    internal void UseRenderer(CanvasRenderer renderer) => _canvasRenderer ??= renderer;

    /// <summary>Bumped whenever the local mesh is rebuilt.</summary>
    public int MeshVersion => _meshVersion;

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty() { _meshDirty = true; QueueRebuild(); }
    public virtual void SetMaterialDirty() { _meshDirty = true; QueueRebuild(); }

    internal bool QueuedForRebuild;

    // Meshes are rebuilt before the frame is drawn (so generated text is readable even with no renderer).
    private void QueueRebuild()
    {
        if (QueuedForRebuild || !IsAttached || gameObject.Scene == null || !Engine.HasCurrent) return;
        QueuedForRebuild = true;
        UISystem.For(Engine.Current).QueueRebuild(this);
    }
    /// <summary>Layout runs every frame here; kept for callers that announce size changes.</summary>
    public virtual void SetLayoutDirty() { }
    public virtual void SetNativeSize() { }

    /// <summary>Builds the mesh now: the graphic's own vertices, then every enabled mesh modifier on the object.</summary>
    public virtual void Rebuild()
    {
        _vh.Clear();
        if (transform is RectTransform rt) _builtRect = rt.rect;
        OnPopulateMesh(_vh);
        foreach (var c in gameObject.Components)
        {
            if (c is not IMeshModifier modifier || c.IsDestroyed) continue;
            if (c is Behaviour { enabled: false }) continue;
            modifier.ModifyMesh(_vh);
        }
        CopyMesh();
        _meshDirty = false;
        var m = materialForRendering;
        _builtMaterial = m;
        _builtMaterialVersion = m.Version;
        _meshVersion++;
    }

    /// <summary>Fills <paramref name="vh"/> with this graphic's vertices in local space; the default is its rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var c = (Color32)color;
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    public Rect GetPixelAdjustedRect() => transform is RectTransform rt ? rt.rect : Rect.zero;

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> may hit this graphic, as far as the filters on its object and
    /// its ancestors say (raycast filters, masks, canvas groups), up to the canvas that sorts it. It does not test the
    /// rectangle or <see cref="raycastTarget"/>: see <see cref="IsRaycastHit"/>.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera = null)
    {
        if (!isActiveAndEnabled) return false;
        var groupsApply = true;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var stop = false;
            foreach (var c in t.gameObject.Components)
            {
                if (c.IsDestroyed) continue;
                if (c is Canvas { enabled: true, overrideSorting: true }) stop = true;
                if (c is CanvasGroup g)
                {
                    if (!g.enabled || !groupsApply) continue;
                    if (!g.blocksRaycasts) return false;
                    if (g.ignoreParentGroups) groupsApply = false;
                    continue;
                }
                if (c is ICanvasRaycastFilter filter)
                {
                    if (c is Behaviour { enabled: false }) continue;
                    if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
                }
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>The full pointer test: a raycast target, drawn, its rectangle contains the point, and the filters agree.</summary>
    public bool IsRaycastHit(Vector2 screenPoint, Camera? eventCamera = null)
    {
        if (!_raycastTarget || !isActiveAndEnabled || (_canvasRenderer != null && _canvasRenderer.cull)) return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera, raycastPadding)) return false;
        return Raycast(screenPoint, eventCamera);
    }

    /// <summary>Tweens the colour of the canvas renderer (instant here: tweens belong to the tween library).</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        canvasRenderer.SetColor(useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, canvasRenderer.GetAlpha()));

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => canvasRenderer.SetAlpha(alpha);

    protected internal override void OnEnable() => SetAllDirty();

    // ---- drawing ----

    internal bool NeedsRebuild
    {
        get
        {
            if (_meshDirty || IsStale) return true;
            if (transform is RectTransform rt && !rt.rect.Equals(_builtRect)) return true;
            var m = materialForRendering;
            return !ReferenceEquals(m, _builtMaterial) || m.Version != _builtMaterialVersion;
        }
    }

    /// <summary>Something besides the rectangle and material that the built mesh depends on has changed.</summary>
    private protected virtual bool IsStale => false;

    internal void EnsureMesh()
    {
        if (NeedsRebuild) Rebuild();
    }

    internal int VertexCount => _vertexCount;
    internal ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    internal ReadOnlySpan<UIVertex> LocalVertices => _local.AsSpan(0, _vertexCount);
    internal ReadOnlySpan<DrawVertex> ScreenVertices => _screen.AsSpan(0, _vertexCount);
    internal Rect ScreenBounds => _screenBounds;

    /// <summary>Brings the screen-space copy up to date for the given inherited alpha.</summary>
    internal void EnsureScreen(Canvas canvas, float inheritedAlpha)
    {
        var cr = _canvasRenderer;
        var alpha = inheritedAlpha * (cr != null ? cr.GetAlpha() : 1f);
        var tv = transform.Version;
        var rv = cr?.Version ?? 0;
        // A world-space canvas seen through a camera also moves on screen when the camera does.
        if (canvas.rootCanvas is { renderMode: RenderMode.WorldSpace, worldCamera: { } cam }) rv = rv * 31 + cam.transform.Version;
        if (_screenMesh == _meshVersion && _screenTransform == tv && _screenRenderer == rv && _screenAlpha == alpha
            && ReferenceEquals(_screenCanvas, canvas)) return;
        _screenMesh = _meshVersion;
        _screenTransform = tv;
        _screenRenderer = rv;
        _screenAlpha = alpha;
        _screenCanvas = canvas;

        if (_screen.Length < _vertexCount) _screen = new DrawVertex[Math.Max(_vertexCount, 4)];
        var material = materialForRendering;
        var tint = material.color;
        if (cr != null) tint *= cr.GetColor();
        tint.a = alpha * material.color.a;
        var gray = material.GrayAmount;
        var plainTint = tint.r == 1 && tint.g == 1 && tint.b == 1 && tint.a == 1;
        var m = transform.localToWorldMatrix;
        var world = canvas.rootCanvas.renderMode == RenderMode.WorldSpace && canvas.rootCanvas.worldCamera != null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < _vertexCount; i++)
        {
            ref readonly var v = ref _local[i];
            var p = m.MultiplyPoint3x4(v.position);
            if (world) p = canvas.WorldToScreen(p);
            var col = v.color;
            if (!plainTint)
                col = new Color32((byte)(col.r * tint.r + 0.5f), (byte)(col.g * tint.g + 0.5f), (byte)(col.b * tint.b + 0.5f),
                    (byte)Math.Clamp(col.a * tint.a + 0.5f, 0, 255));
            _screen[i] = new DrawVertex(p.x, p.y, v.uv0.x, v.uv0.y, col, gray);
            if (p.x < minX) minX = p.x;
            if (p.x > maxX) maxX = p.x;
            if (p.y < minY) minY = p.y;
            if (p.y > maxY) maxY = p.y;
        }
        _screenBounds = _vertexCount > 0 ? Rect.MinMaxRect(minX, minY, maxX, maxY) : Rect.zero;
    }

    /// <summary>Adds this graphic's triangles to the frame; text overrides it to split by glyph page.</summary>
    internal virtual void Emit(DrawList list, int stencilRef, StencilTest test)
    {
        var tex = materialForRendering.mainTexture ?? mainTexture;
        list.AddMesh(tex, ScreenVertices, Indices, stencilRef, test);
    }

    private void CopyMesh()
    {
        var verts = _vh.vertices;
        var idx = _vh.indices;
        _vertexCount = verts.Count;
        _indexCount = idx.Count;
        if (_local.Length < _vertexCount) _local = new UIVertex[Math.Max(_vertexCount, 4)];
        if (_indices.Length < _indexCount) _indices = new int[Math.Max(_indexCount, 6)];
        for (var i = 0; i < _vertexCount; i++) _local[i] = verts[i];
        for (var i = 0; i < _indexCount; i++) _indices[i] = idx[i];
    }
}
