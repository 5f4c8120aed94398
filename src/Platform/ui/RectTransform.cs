using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>
/// A transform that is a rectangle placed against its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), the pivot's offset from the anchors and the size beyond the anchors.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [ContentField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [ContentField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [ContentField] private Vector2 _pivot = new(0.5f, 0.5f);
    [ContentField] private Vector2 _sizeDelta = new(100, 100);
    [ContentField] private Vector2 _anchoredPosition;
    // The local x/y last derived from the anchored position: a differing localPosition was set directly.
    [ContentField] private Vector2 _pushedLocal;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (!_anchorMin.Equals(value)) ChangeRect(value, _anchorMax, _pivot, _sizeDelta); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (!_anchorMax.Equals(value)) ChangeRect(_anchorMin, value, _pivot, _sizeDelta); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (!_pivot.Equals(value)) ChangeRect(_anchorMin, _anchorMax, value, _sizeDelta); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (!_sizeDelta.Equals(value)) ChangeRect(_anchorMin, _anchorMax, _pivot, value); }
    }

    /// <summary>Position of the pivot relative to the point the anchors give within the parent's rectangle.</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set
        {
            Sync();
            _anchoredPosition = value;
            Push();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.x, a.y, localPosition.z); }
        set
        {
            anchoredPosition = new Vector2(value.x, value.y);
            var p = localPosition;
            if (p.z != value.z) localPosition = new Vector3(p.x, p.y, value.z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var delta = value - offsetMin;
            var ap = anchoredPosition;
            sizeDelta = _sizeDelta - delta;
            anchoredPosition = ap + Vector2.Scale(delta, Vector2.one - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var delta = value - offsetMax;
            var ap = anchoredPosition;
            sizeDelta = _sizeDelta + delta;
            anchoredPosition = ap + Vector2.Scale(delta, _pivot);
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Local corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The local corners in world space, in the same order.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>Sets the size along one axis by changing the size delta, anchors kept.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect().size;
        var d = _sizeDelta;
        d[i] = size - parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = d;
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var min = _anchorMin; min[axis] = anchor;
        var max = _anchorMax; max[axis] = anchor;
        var d = _sizeDelta; d[axis] = size;
        ChangeRect(min, max, _pivot, d);
        var ap = anchoredPosition;
        ap[axis] = end ? -inset - size * (1 - _pivot[axis]) : inset + size * _pivot[axis];
        anchoredPosition = ap;
    }

    /// <summary>Kept for scripts that ask for an immediate refresh; rectangles are always current here.</summary>
    public void ForceUpdateRectTransforms() => Sync();

    protected override void OnParentChanged()
    {
        Sync();
        Push();
        PushChildren();
    }

    private Vector2 Size()
    {
        var parent = ParentRect().size;
        return new Vector2(parent.x * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x,
                           parent.y * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : Rect.zero;

    private Vector2 ReferencePoint()
    {
        var r = ParentRect();
        return new Vector2(r.x + r.width * Mathf.LerpUnclamped(_anchorMin.x, _anchorMax.x, _pivot.x),
                           r.y + r.height * Mathf.LerpUnclamped(_anchorMin.y, _anchorMax.y, _pivot.y));
    }

    private bool Stretches => _anchorMin.x != _anchorMax.x || _anchorMin.y != _anchorMax.y;

    // Someone set localPosition (a tween, a copy, world placement): the anchored position follows it.
    private void Sync()
    {
        var local = localPosition;
        if (local.x == _pushedLocal.x && local.y == _pushedLocal.y) return;
        var reference = ReferencePoint();
        _anchoredPosition = new Vector2(local.x - reference.x, local.y - reference.y);
        _pushedLocal = new Vector2(local.x, local.y);
    }

    private void Push()
    {
        var reference = ReferencePoint();
        var x = reference.x + _anchoredPosition.x;
        var y = reference.y + _anchoredPosition.y;
        _pushedLocal = new Vector2(x, y);
        var local = localPosition;
        if (local.x != x || local.y != y) localPosition = new Vector3(x, y, local.z);
    }

    private void ChangeRect(Vector2 min, Vector2 max, Vector2 newPivot, Vector2 delta)
    {
        var before = rect;
        Sync();
        SyncChildren();
        _anchorMin = min;
        _anchorMax = max;
        _pivot = newPivot;
        _sizeDelta = delta;
        Push();
        PushChildren();
        RectVersion++;
        if (!rect.Equals(before)) DimensionsChanged();
    }

    // Graphics on the object rebuild for the new size.
    private void DimensionsChanged()
    {
        foreach (var c in gameObject.Components)
            if (c is Graphic g && !c.IsDestroyed) g.SetVerticesDirty();
    }

    /// <summary>Bumped whenever this rectangle's anchors, pivot or size change.</summary>
    public int RectVersion { get; private set; }

    // Children keep their anchored positions when this rectangle changes: read them before, apply them after.
    private void SyncChildren()
    {
        for (var i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c)
            {
                c.Sync();
                if (c.Stretches) c.SyncChildren();
            }
    }

    private void PushChildren()
    {
        for (var i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c)
            {
                c.Push();
                if (c.Stretches)
                {
                    c.RectVersion++;
                    c.DimensionsChanged();
                    c.PushChildren();
                }
            }
    }
}
