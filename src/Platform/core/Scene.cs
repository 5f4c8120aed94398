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

    internal List<Transform> RootTransforms { get; } = new();
    public int rootCount => RootTransforms.Count;

    public GameObject[] GetRootGameObjects() => RootTransforms.Select(t => t.gameObject).ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!RootTransforms.Contains(go.transform)) RootTransforms.Add(go.transform);
    }

    internal void RemoveRoot(GameObject go) => RootTransforms.Remove(go.transform);

    internal void ReplaceRoot(Transform old, Transform replacement)
    {
        var i = RootTransforms.IndexOf(old);
        if (i >= 0) RootTransforms[i] = replacement;
    }

    internal bool Contains(GameObject go) => RootTransforms.Contains(go.transform);

    public override string ToString() => name;
}
