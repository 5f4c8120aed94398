using System.Reflection;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// The component types scene files may name, by short type name ("Image") or full name. The scene objects' own types
/// are known from the start; every other layer registers the list of its own types, so that nothing here reaches up.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> _scanned = new();

    static ComponentTypes() =>
        Register([typeof(Component), typeof(Behaviour), typeof(GameBehaviour), typeof(Transform), typeof(Camera)]);

    /// <summary>Registers one type under its short and full name; it replaces an earlier type of the same short name.</summary>
    public static void Register(Type type)
    {
        if (!IsComponent(type)) throw new ArgumentException($"{type.FullName} is not a component type");
        lock (_byName)
        {
            _byName[type.Name] = type;
            _byName[type.FullName ?? type.Name] = type;
        }
    }

    public static void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Registers a layer's list of types; a short name taken already keeps its type, so registering a list
    /// again changes nothing.</summary>
    public static void Register(IEnumerable<Type> types)
    {
        lock (_byName)
        {
            foreach (var t in types)
            {
                if (!IsComponent(t)) throw new ArgumentException($"{t.FullName} is not a component type");
                _byName.TryAdd(t.Name, t);
                _byName[t.FullName ?? t.Name] = t;
            }
        }
    }

    /// <summary>Registers every component type of an assembly (a test's own fixtures); a short name taken already keeps its type.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (_byName)
        {
            if (!_scanned.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            Register(types.Where(IsComponent));
        }
    }

    public static Type? Find(string name)
    {
        lock (_byName) return _byName.GetValueOrDefault(name);
    }

    private static bool IsComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) != null;
}
