/*
 * Snaps a horizontally dragged grid so that one cell rests at the centre of its scroll view. Awake
 * works out the content x that centres each cell, the end of a drag picks the nearest through
 * FindClosestPos, and Update eases the content there. A new drag cancels the easing.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Layout;

namespace StoryHost.Widgets.Scroll;

/// <summary>After a drag, eases the grid cell nearest the view's centre onto it.</summary>
public class CenterOnChild : GameBehaviour, IDragHandler, IEndDragHandler
{
    public float centerSpeed = 15;
    /// <summary>The chosen child.</summary>
    public GameObject? Child;
    private ScrollRect? _scrollView;
    private RectTransform? _container;
    /// <summary>
    /// Entry i is the content x that centres child i; filled once in Awake, so children added later
    /// have no entry.
    /// </summary>
    private readonly List<float> _childrenPos = [];
    private float _targetPos;
    private bool _centering;

    protected override void Awake()
    {
        _scrollView = GetComponent<ScrollRect>();
        if (_scrollView == null)
        {
            Debug.LogError("CenterOnChild: No ScrollRect");
            return;
        }
        _container = _scrollView.content;
        var grid = _container?.GetComponent<GridLayoutGroup>();
        if (grid == null)
        {
            Debug.LogError("CenterOnChild: No GridLayoutGroup on the ScrollRect's content");
            return;
        }
        // Centring the first or last cell can leave a gap at the view's edge, which the other
        // movement types would pull back or block.
        _scrollView.movementType = ScrollRect.MovementType.Unrestricted;
        var width = ((RectTransform)_scrollView.transform).rect.width;
        var cell = grid.cellSize.x;
        // A view 300 wide with cells of 100 and spacing 10 gives 100, then -10, then -120.
        var x = width / 2 - cell / 2;
        for (var i = 0; i < _container!.childCount; i++)
        {
            _childrenPos.Add(x);
            x -= cell + grid.spacing.x;
        }
        if (_container.childCount > 0) Child = _container.GetChild(0).gameObject;
    }

    public void OnDrag(PointerEventData eventData) => _centering = false;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        _centering = true;
        _targetPos = FindClosestPos(_container.localPosition.x);
    }

    /// <summary>The content x nearest to <paramref name="currentPos"/> that centres a child (the first on ties).</summary>
    public float FindClosestPos(float currentPos)
    {
        // With no grid or no children at Awake, the content eases to 0 and Child is left as it
        // was.
        if (_childrenPos.Count == 0) return 0;
        var best = 0;
        for (var i = 1; i < _childrenPos.Count; i++)
            if (MathF.Abs(_childrenPos[i] - currentPos) < MathF.Abs(_childrenPos[best] - currentPos)) best = i;
        if (_container != null && best < _container.childCount) Child = _container.GetChild(best).gameObject;
        return _childrenPos[best];
    }

    protected override void Update()
    {
        if (!_centering || _container == null) return;
        var p = _container.localPosition;
        // Each frame covers a share of the remaining way, 0.3 at speed 15 and a 0.02 s frame, so
        // the motion slows down and the cutoff below ends it.
        p.x = Mathf.Lerp(p.x, _targetPos, centerSpeed * Time.deltaTime);
        _container.localPosition = p;
        if (MathF.Abs(p.x - _targetPos) < 0.01f) _centering = false;
    }
}
