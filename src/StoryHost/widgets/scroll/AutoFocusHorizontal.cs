using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Widgets.Scroll;

/// <summary>A horizontal list that moves one item further per swipe and tells when it has settled on one.</summary>
public class AutoFocusHorizontal : GameBehaviour, IBeginDragHandler, IEndDragHandler
{
    public delegate void OnChange(int index);

    private ScrollRect? _scrollRect;
    private bool _drag;
    private int _index = -1;
    private float _target;
    private float[] _positions = [];
    private float _startNormal;
    private bool _moved;

    /// <summary>Raised with the item index once the list has eased onto it.</summary>
    public event OnChange? onChangeEvent;

    protected override void Start()
    {
        _scrollRect = GetComponent<ScrollRect>();
        CalcPosition();
    }

    /// <summary>One normalised position per content child, active or not: i / (n − 1).</summary>
    public void CalcPosition()
    {
        var content = _scrollRect?.content;
        var n = content?.childCount ?? 0;
        _positions = new float[n];
        if (n == 0) return;
        var w = ((Platform.UI.RectTransform)content!.GetChild(0)).rect.width;
        for (var i = 0; i < n; i++) _positions[i] = w * i / (w * n - w);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _drag = true;
        _startNormal = Position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_positions.Length == 0) return;
        _drag = false;
        _moved = true;
        _index += Position < _startNormal ? -1 : 1;
        _index = Math.Clamp(_index, 0, _positions.Length - 1);
        _target = _positions[_index];
    }

    protected override void Update()
    {
        if (_drag || !_moved || _scrollRect == null) return;
        var t = Time.deltaTime * _scrollRect.scrollSensitivity * 10;
        _scrollRect.horizontalNormalizedPosition = Mathf.Lerp(Position, _target, t);
        if (MathF.Abs(Position - _target) > 0.001f) return;
        onChangeEvent?.Invoke(_index);
        _moved = false;
    }

    private float Position => _scrollRect?.horizontalNormalizedPosition ?? 0;
}
