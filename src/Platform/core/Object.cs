using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Core;

/// <summary>Base of every engine object: a name, an identity, and destruction that makes references compare equal to null.</summary>
public abstract class Object
{
    private static int _nextId;
    /// <summary>
    /// Interlocked keeps two threads that create objects at once from getting the same number; the
    /// first object gets 1.
    /// </summary>
    private readonly int _instanceId = Interlocked.Increment(ref _nextId);
    private string _name = "";

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once destroyed; such an object compares equal to null.</summary>
    internal bool IsDestroyed { get; set; }

    public int GetInstanceID() => _instanceId;

    public static void Destroy(Object? obj, float delay = 0f) => Engine.Current.Destroy(obj, delay);
    public static void DestroyImmediate(Object? obj) => Engine.Current.DestroyImmediate(obj);
    /// <summary>Moves a root object, with its children, to the scene that outlives scene loads.</summary>
    public static void KeepAcrossScenes(Object? obj) => Engine.Current.Scenes.KeepAcrossScenes(obj);

    public static T Instantiate<T>(T original) where T : Object => (T)Instantiator.Instantiate(original, null, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Object =>
        (T)Instantiator.Instantiate(original, parent, worldPositionStays);
    /// <summary>
    /// Both values go through the world-space setters, so they are world coordinates even under a
    /// parent.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Object =>
        (T)Instantiator.Instantiate(original, parent, false, t => { t.position = position; t.rotation = rotation; });

    public static bool operator ==(Object? a, Object? b)
    {
        // The "is null" pattern tests the bare reference; "a == null" here would call this
        // operator again without end.
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);
    public static implicit operator bool(Object? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? other) => other is Object o ? this == o : other is null && IsDestroyed;
    /// <summary>
    /// Taken from the fixed number, so neither renaming nor destruction changes an object's hash.
    /// </summary>
    public override int GetHashCode() => _instanceId;
    public override string ToString() => $"{name} ({GetType().Name})";
}
