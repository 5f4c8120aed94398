/*
 * Stores placement relative to the parent and derives world values from it on demand. Setters
 * change the local fields and call MarkDirty, which invalidates the cached matrix of this
 * transform and its descendants; localToWorldMatrix rebuilds it at the next read, going up through
 * the parents. World setters convert into the parent's space and then use the local ones. The
 * hierarchy is kept on both sides, _parent here and _children in the parent, with parentless
 * transforms in their scene's root list, so SetParent, DetachFromParent and CopyPlacementFrom must
 * update both together.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Core;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    private readonly OrderedSet<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    /// <summary>
    /// Valid only while _worldDirty is false.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.identity;
    private bool _worldDirty = true;

    /// <summary>Bumped whenever this transform or an ancestor moves; lets caches know they are stale.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    internal OrderedSet<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized so that products along the parent chain stay pure rotations.
        set { _localRotation = value.normalized; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
                // The local placement applies first, then the parent's: local (1,0,0) under an
                // unrotated parent at (10,0,0) with scale 2 ends at world (12,0,0).
                _localToWorld = _parent != null ? _parent.localToWorldMatrix * local : local;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read; keep the result when converting many points.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vector3 position
    {
        // The fourth column of the matrix holds the translation.
        get { var m = localToWorldMatrix; return new(m.m03, m.m13, m.m23); }
        set => localPosition = _parent != null ? _parent.InverseTransformPoint(value) : value;
    }

    public Quaternion rotation
    {
        // Multiplied up the chain instead of taken from the matrix, so scale does not distort it.
        get => _parent != null ? _parent.rotation * _localRotation : _localRotation;
        // Solves parent * local = value for local.
        set => localRotation = _parent != null ? Quaternion.Inverse(_parent.rotation) * value : value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale => _parent != null ? Vector3.Scale(_parent.lossyScale, _localScale) : _localScale;

    public Vector3 right => rotation * Vector3.right;
    public Vector3 up => rotation * Vector3.up;
    public Vector3 forward => rotation * Vector3.forward;

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    /// <summary>
    /// Directions only turn and keep their length, points also take scale and position, and vectors
    /// take scale but no position. Under scale 2, (1,0,0) stays length 1 as a direction and becomes
    /// length 2 as a vector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    /// <summary>Moves along the object's own axes, as the engine's users expect (not along the world's).</summary>
    public void Translate(Vector3 delta) => position += TransformDirection(delta);
    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));
    /// <summary>
    /// Multiplying on the right turns about the object's own axes.
    /// </summary>
    public void Rotate(Vector3 euler) => localRotation = _localRotation * Quaternion.Euler(euler);
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this transform under <paramref name="newParent"/>, keeping its world placement when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // A null parent is no reason to stop when the object is missing from its scene's roots:
        // the call then goes on and adds it there.
        if (newParent == _parent && (newParent != null || gameObject.Scene?.Contains(gameObject) != false)) return;
        // Checked before anything changes, so a refused call leaves the hierarchy as it was. It
        // also catches a transform given itself as parent.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("a transform cannot be its own ancestor");

        var go = gameObject;
        var wasActive = go.activeInHierarchy;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Read while the old parent is still attached, since these values depend on it.
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        DetachFromParent();
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            // The subtree follows its new parent into that parent's scene.
            SetSceneRecursive(newParent.gameObject.Scene);
        }
        else
        {
            var scene = go.Scene ?? Engine.Current.Scenes.ActiveSceneForNewObjects;
            SetSceneRecursive(scene);
            scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            _worldDirty = true;
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.one;
            // World scale 6 under a parent of scale 2 gives local scale 3.
            localScale = new Vector3(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
        }
        MarkDirty(force: true);
        OnParentChanged();

        var nowActive = go.activeInHierarchy;
        // Reported last, when links, scene and placement are settled, and only if the move changed
        // whether the object is effectively active.
        if (wasActive != nowActive) Engine.Current.Lifecycle.HierarchyActiveChanged(go, nowActive);
    }

    /// <summary>
    /// A parent axis of scale zero cannot be divided out, so the world value is kept instead of
    /// infinity.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Leaves the transform in neither a child list nor a root list while gameObject.Scene stays
    /// set; a caller that keeps the object must link it again.
    /// </summary>
    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this);
        else gameObject.Scene?.RemoveRoot(gameObject);
        _parent = null;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        gameObject.Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Called after the parent changed; rectangles use it to refresh their layout.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>
    /// Null for a parentless object without a scene.
    /// </summary>
    private OrderedSet<Transform>? Siblings => _parent != null ? _parent._children : gameObject.Scene?.RootTransforms;

    public int GetSiblingIndex() => Siblings?.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        if (list == null) return;
        // Insert removes the item before placing it, so index is the final position: moving A to 2
        // in A B C D gives B C A D. Out-of-range values are clamped, which SetAsLastSibling relies
        // on.
        list.Insert(index, this);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called when this transform's drawing order among its siblings changed.</summary>
    protected virtual void OnSiblingOrderChanged() => Version++;

    /// <summary>Finds a descendant by a "child/grandchild" path, inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // by span: scripts look up their rows' parts as they build them, and a split would make strings each time
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Follows the first child with the name and does not go back: if two children are
            // called "Row", only the first is searched further.
            foreach (var c in t._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public Transform? FindChild(string path) => Find(path);

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Copied because SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Marks this transform and every descendant as moved.</summary>
    protected internal void MarkDirty(bool force = false)
    {
        _worldDirty = true;
        Version++;
        // Goes down even when already dirty, because Version has to rise on each move for caches
        // that compare it.
        foreach (var c in _children) c.MarkDirty(force);
    }

    /// <summary>
    /// Lets this transform take over from other: same place among the siblings, same children, same
    /// local placement.
    /// </summary>
    internal void CopyPlacementFrom(Transform other)
    {
        _parent = other._parent;
        if (_parent != null) _parent._children.Replace(other, this);
        else other.gameObject.Scene?.ReplaceRoot(other, this);
        foreach (var c in other._children)
        {
            _children.Add(c);
            c._parent = this;
        }
        // Emptied only after the loop that enumerates it, leaving the children listed under one
        // parent.
        other._children.Clear();
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty(force: true);
    }

    /// <summary>
    /// Walks a copy, so a loop body may reparent or destroy children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)_children.ToArray()).GetEnumerator();
}
