namespace StoryHost.Platform.Core;

/// <summary>A scene object: a name, a transform, components, and an active flag.</summary>
public sealed class GameObject : Object
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private Transform _transform;

    /// <summary>Creates an object at the root of the active scene.</summary>
    public GameObject(string name = "New Game Object") : this(name, Engine.Current.Scenes.ActiveSceneForNewObjects) { }

    /// <summary>Creates an object at the root of the active scene with the given components (a RectTransform replaces the transform).</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        _transform = new Transform();
        AttachComponent(_transform);
        scene?.AddRoot(this);
        Scene = scene;
    }

    /// <summary>Creates an object that belongs to no scene (a prefab's template): its behaviours never run.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    public Transform transform => _transform;
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool activeSelf => _activeSelf;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }
    public Scene? scene => Scene;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed || !_activeSelf) return false;
            var parent = _transform.parent;
            return parent != null ? parent.gameObject.activeInHierarchy : Scene is { IsLoaded: true };
        }
    }

    public GameObject gameObject => this;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = activeInHierarchy;
        _activeSelf = value;
        var now = activeInHierarchy;
        if (was != now) Engine.Current.Lifecycle.HierarchyActiveChanged(this, now);
    }

    public bool CompareTag(string t) => tag == t;

    // The list itself, not an interface: walked every frame by layout and drawing, whose foreach then boxes nothing.
    // Not to be changed by its readers.
    internal List<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component type");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == _transform.GetType()) return _transform;
            var replacement = (Transform)Activator.CreateInstance(type)!;
            ReplaceTransform(replacement);
            return replacement;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        if (c is GameBehaviour mb && activeInHierarchy) Engine.Current.Lifecycle.Activate(mb);
        return c;
    }

    /// <summary>Adds an already constructed component (used by loaders and copies); runs its lifecycle if live.</summary>
    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    private void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement.Attach(this);
        replacement.CopyPlacementFrom(old);
        _components[_components.IndexOf(old)] = replacement;
        _transform = replacement;
        old.IsDestroyed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // An object hidden by an inactive parent is inactive too (templates outside any scene count as active).
        if (includeInactive || activeInHierarchy || Scene == null) CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls the named method on every behaviour of this object that has one.</summary>
    public void SendMessage(string methodName, object? value = null) => MessageDispatcher.Invoke(this, methodName, value);

    /// <summary>Finds an active object by name (or by a "parent/child" path) in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.Find(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.Scenes.FindWithTag(tag);

    public override string ToString() => $"{name} (GameObject)";
}
