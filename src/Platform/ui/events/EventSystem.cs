using StoryHost.Platform.Core;
using StoryHost.Platform.Input;

namespace StoryHost.Platform.UI.Events;

/// <summary>
/// Turns the engine's pointer input into UI events, once a frame before the behaviours update: it asks every enabled
/// raycaster what lies under the pointer and sends enter, exit, down, up, click, drag and scroll events to the
/// top-most object's handlers (or their nearest ancestor that handles the event).
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private readonly List<BaseRaycaster> _raycasters = new();
    private readonly List<BaseRaycaster> _raycastersNow = new();
    private readonly List<Graphic> _drawn = new();
    private readonly MouseInputModule _mouse;
    private bool _inRaycastAll;
    private bool _drawnFresh;

    private EventSystem(Engine engine)
    {
        Engine = engine;
        Input = InputManager.For(engine); // created first, so it polls before events are worked out
        _mouse = new MouseInputModule(this);
    }

    /// <summary>The event system of <paramref name="engine"/>, created on first use.</summary>
    public static EventSystem For(Engine engine) => engine.GetService(static e => new EventSystem(e));

    /// <summary>The event system of the current engine, or null when no engine runs.</summary>
    public static EventSystem? current => Core.Engine.HasCurrent ? For(Core.Engine.Current) : null;

    public Engine Engine { get; }
    public InputManager Input { get; }

    /// <summary>When false no events are sent (pointers keep their state).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move with a press held before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Enabled raycasters, in the order they were enabled.</summary>
    public IReadOnlyList<BaseRaycaster> raycasters => _raycasters;

    /// <summary>The object marked as selected (no keyboard navigation here: it is only remembered).</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The object selected when the system started, for callers that restore it.</summary>
    public GameObject? firstSelectedGameObject { get; set; }

    public void SetSelectedGameObject(GameObject? selected) => currentSelectedGameObject = selected;

    /// <summary>The left-button pointer of the mouse, for inspection.</summary>
    public PointerEventData mousePointer => _mouse.Left;

    void IEngineSystem.EarlyUpdate() => Process();

    /// <summary>Sends this frame's pointer events (the frame loop calls it after the input is polled).</summary>
    public void Process()
    {
        if (!enabled) return;
        _mouse.Process();
    }

    /// <summary>Every raycaster's results for the position of <paramref name="eventData"/>, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        _inRaycastAll = true;
        _drawnFresh = false;
        try
        {
            // A copy, as a raycaster may come or go meanwhile; kept, as this runs every frame.
            _raycastersNow.Clear();
            _raycastersNow.AddRange(_raycasters);
            foreach (var r in _raycastersNow)
                if (r.isActiveAndEnabled) r.Raycast(eventData, raycastResults);
        }
        finally { _inRaycastAll = false; }
        raycastResults.Sort(Compare);
    }

    /// <summary>Whether the mouse (−1, or any id of the mouse) is over an object that raycasters report.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => _mouse.Find(pointerId)?.pointerEnter != null;

    internal void AddRaycaster(BaseRaycaster r) { if (!_raycasters.Contains(r)) _raycasters.Add(r); }
    internal void RemoveRaycaster(BaseRaycaster r) => _raycasters.Remove(r);

    /// <summary>The graphics drawn now, bottom first; collected once per <see cref="RaycastAll"/>.</summary>
    internal IReadOnlyList<Graphic> DrawnGraphics()
    {
        if (_inRaycastAll && _drawnFresh) return _drawn;
        UISystem.For(Engine).CollectGraphics(_drawn);
        _drawnFresh = true;
        return _drawn;
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.module != b.module)
        {
            var pa = a.module?.sortOrderPriority ?? 0;
            var pb = b.module?.sortOrderPriority ?? 0;
            if (pa != pb) return pb.CompareTo(pa);
        }
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }
}
