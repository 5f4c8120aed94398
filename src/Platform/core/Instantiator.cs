/*
 * Copying runs in two passes over one map from source object to copy. CloneTree first builds the
 * whole tree outside any scene and records each pair; CopyFields then fills in component values,
 * swapping references through the finished map. Only after that does Place put the root under its
 * parent or into the active scene, so behaviours wake with their fields already set.
 */
using System.Collections;

namespace StoryHost.Platform.Core;

/// <summary>Copies an object tree; references inside the tree point at the copies, references outside stay.</summary>
internal static class Instantiator
{
    public static Object Instantiate(Object original, Transform? parent, bool worldPositionStays) =>
        Instantiate(original, parent, worldPositionStays, null);

    /// <summary>Copies <paramref name="original"/>; <paramref name="place"/> moves the copy's root before anything on it wakes.</summary>
    public static Object Instantiate(Object original, Transform? parent, bool worldPositionStays, Action<Transform>? place)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original) throw new ArgumentException("The object to copy has been destroyed");
        var sourceRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"{original.GetType().Name} cannot be copied");

        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(sourceRoot, null, map);
        copy.name = sourceRoot.name + "(Clone)";
        // Needs the complete map: a field on the first component may refer to an object deep in
        // the last child.
        foreach (var (from, to) in map)
            if (from is Component fc) CopyFields(fc, (Component)to, map);

        Place(copy, parent, worldPositionStays, place);
        // The caller gets the counterpart of what was passed in: for a component, the matching
        // component on the copy rather than its GameObject.
        return map[original];
    }

    private static GameObject CloneTree(GameObject source, Transform? parentCopy, Dictionary<Object, Object> map)
    {
        var go = GameObject.CreateTemplate(source.name);
        go.tag = source.tag;
        go.layer = source.layer;
        if (!source.activeSelf) go.SetActive(false);
        // Must come before the transform is mapped, because swapping in another transform type
        // marks the old one destroyed.
        if (source.transform.GetType() != typeof(Transform)) go.AddComponent(source.transform.GetType());
        map[source] = go;
        map[source.transform] = go.transform;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            go.AttachComponent(cc);
            map[c] = cc;
        }
        if (parentCopy != null) go.transform.SetParent(parentCopy, false);
        foreach (var child in source.transform.Children) CloneTree(child.gameObject, go.transform, map);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<Object, Object> map)
    {
        if (from is Transform ft && to is Transform tt)
        {
            tt.localPosition = ft.localPosition;
            tt.localRotation = ft.localRotation;
            tt.localScale = ft.localScale;
        }
        if (from is Behaviour fb && to is Behaviour tb) tb.enabled = fb.enabled;
        foreach (var f in ContentFields.Of(from.GetType()))
            f.SetValue(to, CloneValue(f.GetValue(from), map, f.FieldType));
        if (to is Transform moved) moved.MarkDirty(force: true);
    }

    /// <summary>
    /// Decides between sharing and copying. With a list holding a child of the tree and an outside
    /// object, the result is a new list holding the child's copy and the same outside object.
    /// Arrays and lists are rebuilt element by element, so source and copy can change theirs
    /// independently.
    /// </summary>
    private static object? CloneValue(object? value, Dictionary<Object, Object> map, Type declared)
    {
        switch (value)
        {
            case null: return null;
            case Object o: return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map, elem), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) copy.Add(CloneValue(item, map, elem));
            return copy;
        }
        // Plain serializable classes are copied field by field and need a parameterless
        // constructor; delegates and other reference types fall through and stay shared. Nested
        // values are not entered in the map, so two fields sharing one such instance end up with
        // separate copies.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in ContentFields.Of(type)) f.SetValue(copy, CloneValue(f.GetValue(value), map, f.FieldType));
            return copy;
        }
        return value;
    }

    private static void Place(GameObject copy, Transform? parent, bool worldPositionStays, Action<Transform>? place)
    {
        // The copy sleeps while it is put in place, so that its behaviours wake where they are going to be.
        var awake = copy.activeSelf;
        if (awake) copy.SetActive(false);
        if (parent != null) copy.transform.SetParent(parent, worldPositionStays);
        else
        {
            var scene = Engine.Current.Scenes.Active;
            copy.transform.SetSceneRecursive(scene);
            scene.AddRoot(copy);
        }
        place?.Invoke(copy.transform);
        // Reactivating is what triggers Awake and OnEnable, provided the new parent is active; a
        // source that was itself inactive yields a copy that stays asleep.
        if (awake) copy.SetActive(true);
    }
}
