/*
 * Turns the polled mouse state into UI event calls. EventSystem runs Process once a frame; it
 * refreshes the pointer data from one raycast and hands each button to ProcessPress and
 * ProcessDrag, with ChangeHover between them for the left one, and all of them deliver through
 * ExecuteEvents. The pointer objects live as long as the module and carry a press from frame to
 * frame: ProcessPress records the press, click and drag targets, ProcessDrag may cancel the click,
 * and Release sends the closing events and clears the targets.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Events;

/// <summary>
/// The mouse as three pointers (left, right, middle) sharing one position. Each frame: raycast, then for each button
/// the press or release, the hover (left pointer only), the drag, and finally the wheel.
/// </summary>
internal sealed class MouseInputModule
{
    /// <summary>
    /// Seconds of unscaled time between two presses, not releases: a second press after 0.25 raises
    /// clickCount, one after 0.35 starts again at 1.
    /// </summary>
    private const float DoubleClickTime = 0.3f;

    private readonly EventSystem _system;
    private readonly PointerEventData[] _pointers;
    private readonly List<RaycastResult> _hits = new();
    /// <summary>
    /// Set on the first frame with a mouse; from then on processing continues even if the mouse is
    /// reported absent.
    /// </summary>
    private bool _started;

    public MouseInputModule(EventSystem system)
    {
        _system = system;
        _pointers = new PointerEventData[3];
        // Buttons 0, 1 and 2 get ids -1, -2 and -3; Find relies on this order to turn an id back
        // into an index.
        for (var i = 0; i < 3; i++)
            _pointers[i] = new PointerEventData(system) { pointerId = -1 - i, button = (PointerEventData.InputButton)i };
    }

    public PointerEventData Left => _pointers[0];

    public PointerEventData? Find(int pointerId) => pointerId is <= -1 and >= -3 ? _pointers[-1 - pointerId] : null;

    public void Process()
    {
        var input = _system.Input;
        if (!input.MousePresent && !_started) return;
        var first = !_started;
        _started = true;

        var left = _pointers[0];
        left.Reset();
        var position = (Vector2)input.MousePosition;
        // Must run before the position is overwritten; the first frame has no earlier position, so
        // it counts as no movement.
        left.delta = first ? Vector2.zero : position - left.position;
        left.position = position;
        left.scrollDelta = input.ScrollDelta;
        _system.RaycastAll(left, _hits);
        // With no hit the default result has a null gameObject, which the steps below treat as
        // empty space.
        left.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        for (var i = 1; i < 3; i++)
        {
            var p = _pointers[i];
            p.Reset();
            p.delta = left.delta;
            p.position = left.position;
            p.scrollDelta = Vector2.zero;
            p.pointerCurrentRaycast = left.pointerCurrentRaycast;
        }

        for (var i = 0; i < 3; i++)
        {
            // A press and release in the same frame both run, press first, so a very quick click
            // is still delivered.
            ProcessPress(_pointers[i], input.GetMouseButtonDown(i), input.GetMouseButtonUp(i));
            if (i == 0) ChangeHover(left, left.pointerCurrentRaycast.gameObject);
            ProcessDrag(_pointers[i]);
        }

        if (left.IsScrolling())
        {
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(left.pointerCurrentRaycast.gameObject);
            ExecuteEvents.ExecuteHierarchy(target, left, ExecuteEvents.scrollHandler);
        }
    }

    private void ProcessPress(PointerEventData p, bool pressed, bool released)
    {
        var over = p.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            p.eligibleForClick = true;
            p.delta = Vector2.zero;
            p.dragging = false;
            p.useDragThreshold = true;
            p.pressPosition = p.position;
            p.pointerPressRaycast = p.pointerCurrentRaycast;

            var press = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler);
            var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // Without a down handler the click handler becomes the press target, so it still hears
            // the release and counts repeated clicks.
            press ??= click;

            var now = _system.Engine.Time.unscaledTime;
            // clickTime still holds the previous press here. A press on nothing, or on another
            // object, restarts the count.
            if (press != null && press == p.lastPress && now - p.clickTime < DoubleClickTime) p.clickCount++;
            else p.clickCount = 1;
            p.clickTime = now;

            p.pointerPress = press;
            p.rawPointerPress = over;
            p.pointerClick = click;
            // Looked up separately from the press, so a button can hold the press while a parent
            // list holds the drag.
            p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
        }
        if (released) Release(p, over);
    }

    private void Release(PointerEventData p, GameObject? over)
    {
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);

        var clickHere = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // Compares the handlers found, not the raw objects hit, so pressing a button's label and
        // releasing on its background still clicks.
        if (p.pointerClick != null && p.pointerClick == clickHere && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerClick, p, ExecuteEvents.pointerClickHandler);
        if (p.pointerDrag != null && p.dragging)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.dropHandler);

        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerClick = null;

        // The drag fields outlast the press fields so that the end handler can still read them.
        if (p.pointerDrag != null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.dragging = false;
        p.pointerDrag = null;

        // What was under the pointer may have changed while it was held.
        if (p.pointerId == -1 && over != p.pointerEnter)
        {
            // Going through null exits everything hovered and enters the whole new chain, shared
            // ancestors included.
            ChangeHover(p, null);
            ChangeHover(p, over);
        }
    }

    private void ProcessDrag(PointerEventData p)
    {
        if (p.pointerDrag == null || !p.IsPointerMoving()) return;
        if (!p.dragging && ShouldStartDrag(p))
        {
            // The begin handler runs while dragging is still false; the first drag event follows
            // in the same frame.
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
        }
        if (!p.dragging) return;
        // A drag of one object is no click on another.
        if (p.pointerClick != p.pointerDrag) p.eligibleForClick = false;
        // The drag took the press from another object: that one hears the release now.
        if (p.pointerPress != p.pointerDrag)
        {
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            // Cleared so that Release does not send a second up event.
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private bool ShouldStartDrag(PointerEventData p)
    {
        if (!p.useDragThreshold) return true;
        float threshold = _system.pixelDragThreshold;
        // Squared lengths avoid a root: with a threshold of 10, a move of (6, 8) gives 100 and
        // starts the drag.
        return (p.pressPosition - p.position).sqrMagnitude >= threshold * threshold;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came over, stopping at their common ancestor.</summary>
    private static void ChangeHover(PointerEventData p, GameObject? target)
    {
        if (target == null || p.pointerEnter == null)
        {
            // Innermost first: the entered chain from the bottom up, then anything else still hovered.
            for (Transform? t = p.pointerEnter?.transform; t != null; t = t.parent)
                if (p.hovered.Remove(t.gameObject)) ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
            foreach (var h in p.hovered.ToArray()) ExecuteEvents.Execute(h, p, ExecuteEvents.pointerExitHandler);
            p.hovered.Clear();
            if (target == null)
            {
                p.pointerEnter = null;
                return;
            }
        }
        if (p.pointerEnter == target) return;

        // Moving from child B to child C of A exits B and enters C; A hears nothing.
        var common = CommonRoot(p.pointerEnter, target);
        if (p.pointerEnter != null)
        {
            for (Transform? t = p.pointerEnter.transform; t != null && t.gameObject != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
                p.hovered.Remove(t.gameObject);
            }
        }
        p.pointerEnter = target;
        for (Transform? t = target.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerEnterHandler);
            if (!p.hovered.Contains(t.gameObject)) p.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? x = a.transform; x != null; x = x.parent)
            for (Transform? y = b.transform; y != null; y = y.parent)
                if (x == y) return x.gameObject;
        // Separate hierarchies share no ancestor, so the caller walks both chains up to their
        // roots.
        return null;
    }
}
