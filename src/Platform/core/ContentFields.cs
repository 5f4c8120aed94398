using System.Collections.Concurrent;
using System.Reflection;

namespace StoryHost.Platform.Core;

/// <summary>
/// The fields of a component or record that count as content: public instance fields and fields marked
/// <see cref="ContentField"/>, declared below the engine's own base classes. Scene files set them; copies carry them.
/// </summary>
public static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _cache = new();
    private static readonly HashSet<Type> _engineBases = new()
    {
        typeof(Object), typeof(Component), typeof(Behaviour), typeof(GameBehaviour), typeof(Transform), typeof(object),
    };

    public static IReadOnlyList<FieldInfo> Of(Type type) => _cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type)) if (f.Name == name) return f;
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && !_engineBases.Contains(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(ContentField))) list.Add(f);
            }
        }
        list.Reverse(); // base fields first, as declared
        return list.ToArray();
    }
}
