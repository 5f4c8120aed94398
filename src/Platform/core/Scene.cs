/*
 * Holds the identity of one scene and the ordered set of its root transforms, from which the rest
 * of the hierarchy is reached through children. The methods here change only that set; the caller
 * sets GameObject.Scene to match.
 */
namespace StoryHost.Platform.Core;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    public int buildIndex { get; }
    public string path => name;
    public bool isLoaded => IsLoaded;
    internal bool IsLoaded { get; set; }

    internal OrderedSet<Transform> RootTransforms { get; } = new();
    public int rootCount => RootTransforms.Count;

    /// <summary>
    /// Returns a copy, so a caller may destroy or move roots while walking it.
    /// </summary>
    public GameObject[] GetRootGameObjects()
    {
        var roots = new GameObject[RootTransforms.Count];
        var n = 0;
        foreach (var t in RootTransforms) roots[n++] = t.gameObject;
        return roots;
    }

    internal void AddRoot(GameObject go) => RootTransforms.Add(go.transform);

    internal void RemoveRoot(GameObject go) => RootTransforms.Remove(go.transform);

    internal void ReplaceRoot(Transform old, Transform replacement) => RootTransforms.Replace(old, replacement);

    internal bool Contains(GameObject go) => RootTransforms.Contains(go.transform);

    public override string ToString() => name;
}
