/*
 * Moves a content rectangle under a view in response to drags, the wheel, scrollbars and code, and
 * reports the result to the bars and listeners. Pointer handlers move the content at once, while
 * LateUpdate runs the spring or glide, measures drag speed, and refreshes the bars and raises
 * onValueChanged if something changed. These steps share the extents that UpdateBounds writes in
 * the view's local space, so it must run after a move and before CalculateOffset or a normalised
 * position is worked out. Bars feed back through the normalised setters, and are themselves
 * updated without notification so the two do not chase each other.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Layout;

namespace StoryHost.Platform.UI.Controls;

/// <summary>
/// A view onto a larger content that the player drags or scrolls. Positions are normalised per axis: 0 shows the
/// left (bottom) end of the content, 1 the right (top) end. Past the ends the content is held back (clamped), pulled
/// back with a spring (elastic) or left free (unrestricted); after a drag it glides on and slows down (inertia).
/// </summary>
public class ScrollRect : GameBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }

    /// <summary>Raised with the normalised position whenever the content or the view moves or changes size.</summary>
    public class ScrollRectEvent : UIEvent<Vector2> { }

    /// <summary>Raised with the pointer when a drag of the view begins or ends.</summary>
    public class DragEvent : UIEvent<PointerEventData> { }

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic pull takes to bring the content back (roughly).</summary>
    public float elasticity = 0.1f;
    /// <summary>
    /// When off, a drag leaves no measured speed and Glide zeroes any velocity set from outside;
    /// the elastic pull still works.
    /// </summary>
    public bool inertia = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Units moved per notch of the wheel.</summary>
    public float scrollSensitivity = 1f;
    public RectTransform? viewport;
    public ScrollbarVisibility horizontalScrollbarVisibility;
    public ScrollbarVisibility verticalScrollbarVisibility;

    /// <summary>
    /// OnEnable and OnDisable attach and detach whatever bar these fields hold; a change at run
    /// time goes through the properties so the listener moves with it.
    /// </summary>
    [ContentField] private Scrollbar? _horizontalScrollbar;
    [ContentField] private Scrollbar? _verticalScrollbar;

    /// <summary>
    /// Extents in the view's local space, current only since the last UpdateBounds.
    /// </summary>
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    /// <summary>
    /// State at the last LateUpdate that saw a change. An unchanged frame leaves it equal to the
    /// present state, so _prevPosition also serves as the previous frame's position when drag speed
    /// is measured.
    /// </summary>
    private Vector2 _prevViewMin, _prevViewMax, _prevContentMin, _prevContentMax, _prevPosition;
    /// <summary>
    /// Pointer position in view space and content anchoredPosition, both taken when the drag began;
    /// OnDrag works from this pair, not from the last event.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by a wheel event and cleared at the end of LateUpdate; while set, the elastic pull is
    /// three times slower, so it fights the wheel less.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// False until the first LateUpdate after enabling, which then fills the bars and the baseline
    /// without raising onValueChanged.
    /// </summary>
    private bool _hasPrev;

    public ScrollRectEvent onValueChanged { get; set; } = new();
    public DragEvent onBeginDrag { get; set; } = new();
    public DragEvent onEndDrag { get; set; } = new();

    public Scrollbar? horizontalScrollbar { get => _horizontalScrollbar; set => SwapBar(ref _horizontalScrollbar, value, SetHorizontalNormalizedPosition); }
    public Scrollbar? verticalScrollbar { get => _verticalScrollbar; set => SwapBar(ref _verticalScrollbar, value, SetVerticalNormalizedPosition); }

    /// <summary>The visible area: the viewport, or this object's rectangle.</summary>
    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    /// <summary>Content speed in units a second (the glide after a drag).</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public bool isDragging => _dragging;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.x, 0); SetNormalizedPosition(value.y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    /// <summary>
    /// Named methods, not lambdas, so that RemoveListener is given a delegate equal to the one that
    /// was added.
    /// </summary>
    public void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);
    public void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => _velocity = Vector2.zero;

    /// <summary>
    /// Dragging and scrolling need content; the handlers dereference it with no further check once
    /// this has returned true.
    /// </summary>
    public bool IsActive() => isActiveAndEnabled && content != null;

    protected internal override void OnEnable()
    {
        _horizontalScrollbar?.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.onValueChanged.AddListener(SetVerticalNormalizedPosition);
        _hasPrev = false;
    }

    /// <summary>
    /// Drops a drag in progress without raising onEndDrag, and clears the speed so that no old
    /// glide resumes on enabling.
    /// </summary>
    protected internal override void OnDisable()
    {
        _horizontalScrollbar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.zero;
    }

    /// <summary>
    /// A press alone stops the glide, before it is known whether a drag will follow.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStart);
        _contentStart = content!.anchoredPosition;
        _dragging = true;
        onBeginDrag.Invoke(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var cursor)) return;
        UpdateBounds();
        // Measured from the start of the drag, so content and pointer stay in step however many
        // events arrive and whatever resistance was applied before.
        var position = _contentStart + (cursor - _pointerStart);
        // The bounds describe the content where it is now, so the move is passed as a difference
        // from the present position. Adding the offset puts the content exactly at the end it had
        // passed; Clamped stops there.
        var offset = CalculateOffset(position - content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past an end the content follows the pointer less and less, like a stretched band.
            var viewSize = _viewMax - _viewMin;
            if (offset.x != 0) position.x -= RubberDelta(offset.x, viewSize.x);
            if (offset.y != 0) position.y -= RubberDelta(offset.y, viewSize.y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The event is raised only if a drag had really begun here; OnBeginDrag may have refused
        // it, or OnDisable may have dropped it.
        var was = _dragging;
        _dragging = false;
        if (was) onEndDrag.Invoke(eventData);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive()) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        delta.y *= -1; // the wheel turned away from the player shows what is above
        // A view that scrolls on one axis takes the stronger of the two wheel directions, so a
        // sideways wheel also moves a vertical list: (3, 1) becomes (0, 3).
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0;
        }
        if (data.IsScrolling()) _scrolling = true;
        var position = content!.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped stops at the end here; Elastic may overshoot and is pulled back by
        // LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        // A frame of zero length would divide by zero in the speed below.
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero)) Glide(offset, dt);
            if (_dragging && inertia)
            {
                var frameVelocity = (content.anchoredPosition - _prevPosition) / dt;
                // Smooths the speed over several frames: at 0.02 s a fifth of the difference is
                // taken, so one jerky frame does not decide the glide after release.
                _velocity = Vector2.Lerp(_velocity, frameVelocity, dt * 10);
            }
        }

        // Must follow the speed measurement, since UpdatePrevData overwrites _prevPosition.
        // Comparing extents as well as position also catches content that grew or a view that was
        // resized.
        if (!_hasPrev || _viewMin != _prevViewMin || _viewMax != _prevViewMax || _contentMin != _prevContentMin
            || _contentMax != _prevContentMax || content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
        UpdateScrollbarVisibility();
        _scrolling = false;
    }

    // Free movement after a drag: the elastic pull back inside, or the slowing glide.
    private void Glide(Vector2 offset, float dt)
    {
        var position = content!.anchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            // Each axis is handled alone: one can spring back while the other still glides.
            if (movementType == MovementType.Elastic && offset[axis] != 0)
            {
                var speed = _velocity[axis];
                var smoothTime = _scrolling ? elasticity * 3 : elasticity;
                position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smoothTime, dt);
                // Speeds under one unit a second count as rest, so the movement ends instead of
                // creeping on.
                if (MathF.Abs(speed) < 1) speed = 0;
                var v = _velocity;
                v[axis] = speed;
                _velocity = v;
            }
            else if (inertia)
            {
                var v = _velocity;
                // The power of dt makes the slowing independent of frame rate: with 0.135, a speed
                // of 1000 falls to about 367 after half a second and 135 after one.
                v[axis] *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v[axis]) < 1) v[axis] = 0;
                _velocity = v;
                position[axis] += v[axis] * dt;
            }
            else
            {
                var v = _velocity;
                v[axis] = 0;
                _velocity = v;
            }
        }
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Drag, wheel and glide all move the content through here, which holds a locked axis in place
    /// and refreshes the bounds. The normalised setters write localPosition directly and do not
    /// pass through it.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var current = content!.anchoredPosition;
        if (!horizontal) position.x = current.x;
        if (!vertical) position.y = current.y;
        if (position == current) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = _contentMax[axis] - _contentMin[axis];
        var viewSize = _viewMax[axis] - _viewMin[axis];
        // Content that fits has nothing hidden to divide by, so the answer is one end or the
        // other.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize)) return _viewMin[axis] > _contentMin[axis] ? 1 : 0;
        return (_viewMin[axis] - _contentMin[axis]) / (contentSize - viewSize);
    }

    /// <summary>
    /// The value is not clamped, and the horizontal and vertical switches are not consulted. Layout
    /// is rebuilt first so that the size reflects children changed this frame.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        UpdateBounds();
        var hidden = (_contentMax[axis] - _contentMin[axis]) - (_viewMax[axis] - _viewMin[axis]);
        // With a view from 0 to 400 and content 1000 wide, 600 is hidden; a value of 0.25 puts the
        // content's left edge at -150.
        var wantedMin = _viewMin[axis] - value * hidden;
        var local = content.localPosition;
        var target = local[axis] + wantedMin - _contentMin[axis];
        if (MathF.Abs(local[axis] - target) <= 0.01f) return;
        local[axis] = target;
        content.localPosition = local;
        var v = _velocity;
        // Otherwise a running glide would carry the content off the position just set.
        v[axis] = 0;
        _velocity = v;
        UpdateBounds();
    }

    /// <summary>How far the content must move, after moving by <paramref name="delta"/>, to be back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (horizontal)
        {
            var minOffset = _viewMin.x - min.x;
            var maxOffset = _viewMax.x - max.x;
            // A gap at the left: content starting 30 right of the view's edge gives -30. The small
            // tolerance keeps rounding errors from waking the spring.
            if (minOffset < -0.001f) offset.x = minOffset;
            else if (maxOffset > 0.001f) offset.x = maxOffset;
        }
        if (vertical)
        {
            var minOffset = _viewMin.y - min.y;
            var maxOffset = _viewMax.y - max.y;
            if (maxOffset > 0.001f) offset.y = maxOffset;
            else if (minOffset < -0.001f) offset.y = minOffset;
        }
        return offset;
    }

    private readonly Vector3[] _corners = new Vector3[4]; // reused: the bounds are taken every frame

    /// <summary>View and content extents in the view's local space; a content smaller than the view counts as view-sized, around its pivot.</summary>
    private void UpdateBounds()
    {
        var view = viewRect.rect;
        _viewMin = view.min;
        _viewMax = view.max;
        if (content == null)
        {
            _contentMin = _contentMax = Vector2.zero;
            return;
        }
        var corners = _corners;
        content.GetWorldCorners(corners);
        var toView = viewRect.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var c in corners)
        {
            var p = (Vector2)toView.MultiplyPoint3x4(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var centre = (min + max) / 2;
        var viewSize = _viewMax - _viewMin;
        var pivot = content.pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = viewSize[axis] - size[axis];
            if (excess <= 0) continue;
            // Grows the extent away from the pivot: content 300 wide in a view of 400 with pivot 0
            // has its centre moved by +50, so its left edge stays and the extra 100 lies to the
            // right.
            centre[axis] -= excess * (pivot[axis] - 0.5f);
            size[axis] = viewSize[axis];
        }
        _contentMin = centre - size / 2;
        _contentMax = centre + size / 2;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        var contentSize = _contentMax - _contentMin;
        var viewSize = _viewMax - _viewMin;
        if (_horizontalScrollbar != null)
        {
            // The handle shrinks as content is pulled past an end: view 400, content 1000 and 50
            // past gives 0.35 instead of 0.4.
            _horizontalScrollbar.size = contentSize.x > 0 ? Mathf.Clamp01((viewSize.x - MathF.Abs(offset.x)) / contentSize.x) : 1;
            _horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (_verticalScrollbar != null)
        {
            _verticalScrollbar.size = contentSize.y > 0 ? Mathf.Clamp01((viewSize.y - MathF.Abs(offset.y)) / contentSize.y) : 1;
            _verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    // The expanding variant is shown and hidden like the plain auto-hide one; the viewport keeps its size.
    private void UpdateScrollbarVisibility()
    {
        var overflow = (_contentMax - _contentMin) - (_viewMax - _viewMin);
        if (_horizontalScrollbar != null && horizontalScrollbarVisibility != ScrollbarVisibility.Permanent)
            SetShown(_horizontalScrollbar, overflow.x > 0.01f);
        if (_verticalScrollbar != null && verticalScrollbarVisibility != ScrollbarVisibility.Permanent)
            SetShown(_verticalScrollbar, overflow.y > 0.01f);
    }

    private static void SetShown(Scrollbar bar, bool shown)
    {
        // Checked first because this runs every frame and the state seldom changes.
        if (bar.gameObject.activeSelf != shown) bar.gameObject.SetActive(shown);
    }

    private void UpdatePrevData()
    {
        _prevPosition = content!.anchoredPosition;
        _prevViewMin = _viewMin;
        _prevViewMax = _viewMax;
        _prevContentMin = _contentMin;
        _prevContentMax = _contentMax;
        _hasPrev = true;
    }

    private void SwapBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        if (field == value) return;
        // While disabled no listener is attached; OnEnable adds it later, and adding it here too
        // would make the bar call twice.
        if (isActiveAndEnabled) field?.onValueChanged.RemoveListener(listener);
        field = value;
        if (isActiveAndEnabled) field?.onValueChanged.AddListener(listener);
        if (field == null || content == null) return;
        UpdateBounds();
        UpdateScrollbars(CalculateOffset(Vector2.zero));
    }

    /// <summary>
    /// The part of the overshoot that is kept, with the sign of the offset: 100 past the end of a
    /// 400 view leaves about 48, and however far the pull, it stays below the view's size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // A critically damped spring towards the target (exact for a constant target, stable for any step).
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // Keeps an elasticity of zero from dividing by zero; the content then snaps back almost at
        // once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // True when the step reached or passed the target from either side; it then stops there
        // instead of swinging back.
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = 0;
        }
        return output;
    }
}
