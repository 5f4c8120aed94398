
/*
 * Keeps the list of loaded scenes beside a Persistent scene that stays out of that list, which is
 * why loads leave it alone. RequestLoad only stores a name; ProcessPendingLoad later hands it to
 * LoadNow, which empties the old scenes, makes a new one active, lets Source fill it, activates
 * its roots and then raises SceneLoaded. The searches go through the loaded scenes first and
 * Persistent last, following root and child order.
 */
namespace StoryHost.Platform.Core;

/// <summary>The engine's loaded scenes, the scene that survives loads, and pending scene changes.</summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly List<Scene> _loaded = new();
    /// <summary>
    /// Holds one name, so the last request before processing wins.
    /// </summary>
    private string? _pendingLoad;

    internal SceneRegistry(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("Persistent", -1) { IsLoaded = true };
        // Gives new objects a scene to live in before the first load; Active is not null from here
        // on.
        Active = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(Active);
    }

    public ISceneSource? Source { get; set; }
    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene ActiveSceneForNewObjects => Active;

    /// <summary>Asks for the scene to replace the current one at the end of this frame.</summary>
    public void RequestLoad(string sceneName) => _pendingLoad = sceneName;

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        // Cleared before loading, so that a request made by code running during the load survives
        // for the next call.
        _pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Replaces every loaded scene by <paramref name="sceneName"/>; objects marked to survive stay.</summary>
    public bool LoadNow(string sceneName)
    {
        // Without a source, or for a name outside the order, the scene gets index -1.
        var order = Source?.SceneOrder ?? Array.Empty<string>();
        var index = IndexOf(order, sceneName);
        var scene = new Scene(sceneName, index);
        // The round limit keeps objects that create new roots whenever they are destroyed from
        // looping here forever.
        foreach (var old in _loaded.ToArray())
        {
            // Again while OnDestroy calls leave new objects in the scene being unloaded: they go with it.
            for (var round = 0; round < 100 && old.rootCount > 0; round++)
                foreach (var root in old.GetRootGameObjects()) _engine.DestroyImmediate(root);
            old.IsLoaded = false;
        }
        _loaded.Clear();
        _loaded.Add(scene);
        // Active changes before the build, so objects created during it without a scene of their
        // own land in the new scene.
        Active = scene;

        // A failed build does not bring the old scenes back: the new scene, empty or partly built,
        // stays active, SceneLoaded is still raised, and only the result and the log tell the
        // difference.
        var built = Source != null && SafeBuild(sceneName, scene);
        if (!built) Debug.LogError($"Scene '{sceneName}' couldn't be loaded: it is not in the content");
        scene.IsLoaded = true;
        // Activation waits until the build is over, so woken objects find the rest of the scene in
        // place. Roots switched off themselves are passed over.
        foreach (var root in scene.GetRootGameObjects())
            if (root.activeSelf) _engine.Lifecycle.HierarchyActiveChanged(root, true);
        SceneLoaded?.Invoke(scene);
        return built;
    }

    private bool SafeBuild(string sceneName, Scene scene)
    {
        try { return Source!.TryBuild(sceneName, scene); }
        catch (Exception e)
        {
            Debug.LogError($"Scene '{sceneName}' failed to build: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Exact, case-sensitive match; the first of duplicate names counts.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> order, string name)
    {
        for (var i = 0; i < order.Count; i++) if (order[i] == name) return i;
        return -1;
    }

    internal void KeepAcrossScenes(Object? obj)
    {
        // Accepts a game object or one of its components. Null and destroyed objects end at the
        // next check.
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null || go.Scene == Persistent) return;
        var t = go.transform;
        if (t.parent != null)
        {
            Debug.LogWarning("KeepAcrossScenes only works for root objects");
            return;
        }
        // Must come before the scene is reassigned, since go.Scene is the only link to the root
        // list that still holds the object.
        go.Scene?.RemoveRoot(go);
        t.SetSceneRecursive(Persistent);
        Persistent.AddRoot(go);
    }

    // The loaded scenes, then the persistent one, by index: Find runs every frame for some scripts.
    private int SearchableCount => _loaded.Count + 1;
    /// <summary>
    /// The index one past the loaded scenes stands for Persistent.
    /// </summary>
    private Scene SearchableAt(int i) => i < _loaded.Count ? _loaded[i] : Persistent;

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "Menu/Title" looks for "Title" under roots named "Menu". "/Menu/Title" has an empty
            // root part, so "Menu/Title" is looked up below each root in turn.
            var slash = name.IndexOf('/');
            var rootName = name[..slash].Length == 0 ? null : name[..slash];
            for (var i = 0; i < SearchableCount; i++)
                foreach (var root in SearchableAt(i).RootTransforms)
                {
                    if (rootName != null && root.gameObject.name != rootName) continue;
                    var t = root.Find(name[(slash + 1)..]);
                    // Transform.Find also returns inactive objects, so they are filtered out here.
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        for (var i = 0; i < SearchableCount; i++)
            foreach (var root in SearchableAt(i).RootTransforms)
            {
                var found = FindActive(root, name);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>
    /// Depth first, a parent before its children. Testing activeSelf is enough because an inactive
    /// ancestor has already cut off its branch.
    /// </summary>
    private static GameObject? FindActive(Transform t, string name)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        if (go.name == name) return go;
        foreach (var c in t.Children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag) =>
        AllObjects(false).FirstOrDefault(g => g.CompareTag(tag));

    /// <summary>Every object of the loaded scenes in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        // Lazy, so FindWithTag stops at its first match. Roots and children are copied as the walk
        // reaches them, which lets the caller change the hierarchy between items.
        for (var i = 0; i < SearchableCount; i++)
            foreach (var root in SearchableAt(i).RootTransforms.ToArray())
                foreach (var g in Walk(root, includeInactive)) yield return g;
    }

    private static IEnumerable<GameObject> Walk(Transform t, bool includeInactive)
    {
        // Skips the whole branch, since nothing below an inactive object is active.
        if (!includeInactive && !t.gameObject.activeSelf) yield break;
        yield return t.gameObject;
        foreach (var c in t.Children.ToArray())
            foreach (var g in Walk(c, includeInactive)) yield return g;
    }
}
