using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Controls;

/// <summary>
/// A position 0..1 with a handle whose length is <see cref="size"/> of the track, placed along the bar's direction.
/// </summary>
public class Scrollbar : DragControl
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    /// <summary>Raised with the new value whenever it changes through <see cref="value"/>.</summary>
    public class ScrollEvent : UIEvent<float> { }

    [ContentField] private RectTransform? _handleRect;
    [ContentField] private Direction _direction = Direction.LeftToRight;
    [ContentField] private float _value;
    [ContentField] private float _size = 0.2f;
    [ContentField] private int _numberOfSteps;
    [ContentField] private bool _interactable = true;

    public ScrollEvent onValueChanged { get; set; } = new();

    public override RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public override bool interactable { get => _interactable; set => _interactable = value; }

    /// <summary>Handle length as a fraction of the track, 0..1.</summary>
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }

    /// <summary>Number of positions the value snaps to; 0 or 1 for continuous.</summary>
    public int numberOfSteps { get => _numberOfSteps; set { _numberOfSteps = Math.Clamp(value, 0, 11); Set(_value, true); } }

    public float value
    {
        get
        {
            var v = _value;
            if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected virtual void Set(float input, bool sendCallback)
    {
        var before = value;
        _value = Mathf.Clamp01(input);
        var after = value;
        UpdateVisuals();
        if (sendCallback && before != after) onValueChanged.Invoke(after);
    }

    /// <summary>Sets the value from a pointer position over the track (the handle's parent), keeping the handle centred on it.</summary>
    public override bool SetValueFromScreenPoint(Vector2 screenPoint, Camera? eventCamera)
    {
        if (_handleRect?.parent is not RectTransform track) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, eventCamera, out var local)) return false;
        var r = track.rect;
        var length = r.size[axis];
        var free = length * (1 - _size);
        if (free <= 0) return false;
        var t = Mathf.Clamp01((local[axis] - r.position[axis] - length * _size / 2) / free);
        value = Reversed ? 1 - t : t;
        return true;
    }

    /// <summary>Moves and sizes the handle to the current value and size.</summary>
    public void UpdateVisuals()
    {
        if (_handleRect == null) return;
        var min = Vector2.zero;
        var max = Vector2.one;
        var movement = Mathf.Clamp01(value) * (1 - _size);
        if (Reversed)
        {
            min[axis] = 1 - movement - _size;
            max[axis] = 1 - movement;
        }
        else
        {
            min[axis] = movement;
            max[axis] = movement + _size;
        }
        _handleRect.anchorMin = min;
        _handleRect.anchorMax = max;
    }

    protected internal override void OnEnable() => UpdateVisuals();
}
