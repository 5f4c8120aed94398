using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>
/// The root of a UI tree. A screen-space root canvas covers the screen: its rectangle is the screen size divided by
/// the scale factor, scaled back up, so its world space is screen pixels (y up, origin bottom-left). A nested canvas
/// draws with its parent unless it overrides sorting, in which case it is drawn on its own by its sorting order.
/// </summary>
public class Canvas : GameBehaviour
{
    [ContentField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [ContentField] private int _sortingOrder;
    [ContentField] private bool _overrideSorting;
    [ContentField] private float _scaleFactor = 1f;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public float referencePixelsPerUnit = 100f;
    public bool pixelPerfect;
    public string sortingLayerName = "Default";
    public int sortingLayerID;

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; Refresh(); } }

    /// <summary>Draw order among sorting canvases: higher draws later (on top).</summary>
    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>A nested canvas that sorts on its own instead of drawing inline with its parent.</summary>
    public bool overrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    /// <summary>UI units to screen pixels; set by a scaler on a root canvas, inherited by nested ones.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set
        {
            var v = value > 0 ? value : 1f;
            if (_scaleFactor == v) return;
            _scaleFactor = v;
            Refresh();
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? parentCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) return c;
            return null;
        }
    }

    public bool isRootCanvas => parentCanvas == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = parentCanvas; p != null; p = p.parentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Draws on its own in the sorting order: a root canvas, or a nested one overriding sorting.</summary>
    public bool isSortingCanvas => overrideSorting || isRootCanvas;

    /// <summary>The canvas whose sorting this one follows (itself when it sorts on its own).</summary>
    public Canvas sortingCanvas
    {
        get
        {
            var c = this;
            while (!c.isSortingCanvas) c = c.parentCanvas!;
            return c;
        }
    }

    /// <summary>Covers the screen: root and not in world space.</summary>
    internal bool DrivesScreenRect => _renderMode != RenderMode.WorldSpace && isRootCanvas;

    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>The camera events on this canvas are reported with: none for overlay canvases.</summary>
    public Camera? eventCamera => _renderMode == RenderMode.ScreenSpaceOverlay ? null : worldCamera;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        UISystem.For(Engine.Current).Register(this);
        Refresh();
    }

    protected internal override void OnDisable() => UISystem.For(Engine.Current).Unregister(this);

    /// <summary>Applies the scaler and, for a screen canvas, sizes the rectangle to the screen.</summary>
    public void Refresh()
    {
        if (!IsAttached || transform is not RectTransform rt) return;
        if (GetComponent<CanvasScaler>() is { enabled: true } scaler && isRootCanvas)
            _scaleFactor = scaler.ComputeScaleFactor(new Vector2(Screen.width, Screen.height), this);
        if (!DrivesScreenRect) return;
        var s = _scaleFactor;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(Screen.width / s, Screen.height / s);
        var scale = new Vector3(s, s, s);
        if (!rt.localScale.Equals(scale)) rt.localScale = scale;
        var centre = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        if (!rt.localRotation.Equals(Quaternion.identity)) rt.localRotation = Quaternion.identity;
        if (!rt.position.Equals(centre)) rt.position = centre;
    }

    /// <summary>World to screen pixels for things drawn on this canvas.</summary>
    internal Vector3 WorldToScreen(Vector3 world)
    {
        var root = rootCanvas;
        if (root._renderMode == RenderMode.WorldSpace && root.worldCamera != null) return root.worldCamera.WorldToScreenPoint(world);
        return world;
    }

    /// <summary>Forces every pending layout of the loaded canvases to run now.</summary>
    public static void ForceUpdateCanvases()
    {
        if (Engine.HasCurrent) UISystem.For(Engine.Current).RunLayout();
    }
}
