using System.Reflection;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// The component types scene files may name, by short type name ("Image") or full name. The engine's own
/// types and those of the program's assembly are known from the start; others register themselves.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static bool _defaultsLoaded;

    /// <summary>Registers one type under its short and full name; it replaces an earlier type of the same short name.</summary>
    public static void Register(Type type)
    {
        if (!IsComponent(type)) throw new ArgumentException($"{type.FullName} is not a component type");
        lock (ByName)
        {
            ByName[type.Name] = type;
            ByName[type.FullName ?? type.Name] = type;
        }
    }

    public static void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Registers every component type of an assembly; a short name taken already keeps its type.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (ByName)
        {
            if (!Scanned.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var t in types.Where(IsComponent))
            {
                ByName.TryAdd(t.Name, t);
                ByName[t.FullName ?? t.Name] = t;
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (ByName)
        {
            LoadDefaults();
            return ByName.GetValueOrDefault(name);
        }
    }

    // Under the lock: another thread must not look names up before the defaults are in.
    private static void LoadDefaults()
    {
        if (_defaultsLoaded) return;
        _defaultsLoaded = true;
        RegisterAssembly(typeof(Component).Assembly);
        if (Assembly.GetEntryAssembly() is { } entry) RegisterAssembly(entry);
    }

    private static bool IsComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) != null;
}
