using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Controls;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle (stretched, or a filled image's amount) and a
/// handle placed along the slider's direction.
/// </summary>
public class Slider : DragControl
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    /// <summary>Raised with the new value whenever it changes through <see cref="value"/>.</summary>
    public class SliderEvent : UIEvent<float> { }

    [ContentField] private RectTransform? _fillRect;
    [ContentField] private RectTransform? _handleRect;
    [ContentField] private Direction _direction = Direction.LeftToRight;
    [ContentField] private float _minValue;
    [ContentField] private float _maxValue = 1;
    [ContentField] private bool _wholeNumbers;
    [ContentField] private float _value;
    [ContentField] private bool _interactable = true;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public override RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public override bool interactable { get => _interactable; set => _interactable = value; }

    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    /// <summary>The value, clamped to the range (and rounded with whole numbers).</summary>
    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0 : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    /// <summary>Axis the slider runs along: 0 horizontal, 1 vertical.</summary>
    public int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Changes the value without raising <see cref="onValueChanged"/>.</summary>
    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    protected virtual void Set(float input, bool sendCallback)
    {
        var v = ClampValue(input);
        if (_value == v) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private float ClampValue(float input)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(input, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Sets the value from a pointer position over the handle's (or else the fill's) container; false when it misses the plane.</summary>
    public override bool SetValueFromScreenPoint(Vector2 screenPoint, Camera? eventCamera)
    {
        var container = (_handleRect?.parent ?? _fillRect?.parent) as RectTransform;
        if (container == null) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(container, screenPoint, eventCamera, out var local)) return false;
        var r = container.rect;
        var size = r.size[axis];
        if (size <= 0) return false;
        var t = Mathf.Clamp01((local[axis] - r.position[axis]) / size);
        normalizedValue = Reversed ? 1 - t : t;
        return true;
    }

    /// <summary>Moves the fill and handle to the current value.</summary>
    public void UpdateVisuals()
    {
        var nv = normalizedValue;
        if (_fillRect != null)
        {
            var min = Vector2.zero;
            var max = Vector2.one;
            if (_fillRect.gameObject.GetComponent<Image>() is { type: Image.Type.Filled } fill) fill.fillAmount = nv;
            else if (Reversed) min[axis] = 1 - nv;
            else max[axis] = nv;
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect != null)
        {
            var min = Vector2.zero;
            var max = Vector2.one;
            min[axis] = max[axis] = Reversed ? 1 - nv : nv;
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    protected internal override void OnEnable() => Set(_value, false);
}
