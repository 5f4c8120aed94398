using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace StoryHost.Script;

/// <summary>The exposed types of one configuration, by script name and by runtime type, with their bindings built on demand.</summary>
internal sealed class TypeRegistry
{
    readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    readonly HashSet<Type> _exposed = [];
    readonly HashSet<Type> _callbacks;
    readonly HashSet<(Type, string)> _blackList;
    readonly Dictionary<Type, HashSet<string>> _members;
    readonly ConcurrentDictionary<Type, TypeBinding?> _bindings = new();
    readonly ConcurrentDictionary<Type, TypeBinding?> _byRuntimeType = new();
    readonly List<MethodInfo> _extensions = [];
    static int _nextIndex;

    public TypeRegistry(GenConfig config)
    {
        _callbacks = [.. config.Callbacks];
        _blackList = [.. config.BlackList];
        _members = config.Members.ToDictionary(p => p.Key, p => new HashSet<string>(p.Value));
        Aliases = [.. config.Aliases];
        foreach (var t in config.Exposed)
        {
            if (t.ContainsGenericParameters || IsForbidden(t))
                throw new ArgumentException($"{t} cannot be exposed to scripts");
            var name = ScriptName(t);
            if (_byName.TryGetValue(name, out var other) && other != t)
                throw new ArgumentException($"{t} and {other} would both be native.{name}");
            _byName[name] = t;
            _exposed.Add(t);
        }
        foreach (var t in _exposed.Where(t => t.IsAbstract && t.IsSealed && t.IsDefined(typeof(ExtensionAttribute))))
            _extensions.AddRange(t.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.IsDefined(typeof(ExtensionAttribute))));
    }

    /// <summary>The extension methods of exposed static classes that apply to an object of type t, closed over t where
    /// they are generic; those for the most derived type come first, so they win over a base type's of the same signature.</summary>
    public IEnumerable<MethodInfo> ExtensionsFor(Type t) => _extensions
        .Select(m => ExtensionMethods.Close(m, t))
        .OfType<MethodInfo>()
        .OrderByDescending(m => ExtensionMethods.Specificity(m.GetParameters()[0].ParameterType));

    /// <summary>The short name a type has under native: List`1 of Int32 becomes List_Int32.</summary>
    public static string ScriptName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var stem = t.Name[..t.Name.IndexOf('`')];
        return stem + "_" + string.Join("_", t.GetGenericArguments().Select(ScriptName));
    }

    public IReadOnlyList<(Type Type, string Alias, string Member)> Aliases { get; }

    public TypeBinding? ForName(string name) => _byName.TryGetValue(name, out var t) ? Binding(t) : null;

    /// <summary>The binding an object of this runtime type is handled with: its own if exposed, else that of its nearest
    /// exposed base class or interface; none makes it an opaque handle.</summary>
    public TypeBinding? ForRuntimeType(Type runtime) =>
        // Looked up first: the lambda below holds this registry and would be made on every push of an object.
        _byRuntimeType.TryGetValue(runtime, out var known) ? known : _byRuntimeType.GetOrAdd(runtime, t =>
    {
        if (IsForbidden(t)) return null;
        for (var c = t; c != null; c = c.BaseType)
            if (_exposed.Contains(c)) return Binding(c);
        var iface = t.GetInterfaces().FirstOrDefault(_exposed.Contains);
        return iface != null ? Binding(iface) : null;
    });

    TypeBinding? Binding(Type t) =>
        _bindings.TryGetValue(t, out var known) ? known : _bindings.GetOrAdd(t, x => new TypeBinding(x, ScriptName(x), Interlocked.Increment(ref _nextIndex), this));

    /// <summary>Whether the configuration hides a member, named alone (every overload) or with its parameter types
    /// ("StartCoroutine(String)").</summary>
    public bool IsBlackListed(Type t, MemberInfo m)
    {
        var owner = m is ConstructorInfo ? t : m.DeclaringType ?? t;
        if (_members.TryGetValue(owner, out var only) && !only.Contains(m.Name)) return true;
        if (Listed(t, m.Name) || (m.DeclaringType != null && Listed(m.DeclaringType, m.Name))) return true;
        if (m is not MethodBase mb) return false;
        var signature = $"{m.Name}({string.Join(",", mb.GetParameters().Select(p => p.ParameterType.Name))})";
        return Listed(t, signature) || (m.DeclaringType != null && Listed(m.DeclaringType, signature));
    }

    bool Listed(Type t, string member) => _blackList.Contains((t, member));

    public bool IsBlackListed(Type t, string member) => _blackList.Contains((t, member));

    /// <summary>Whether a member whose signature uses this type may be bound: never reflection, handles, pointers,
    /// or delegates other than the configured callback types.</summary>
    /// <summary>Whether a parameter can take a script value: out parameters cannot; a ref parameter takes its value in.</summary>
    public bool IsBindable(ParameterInfo p) => !p.IsOut &&
        IsBindable(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType, parameter: true);

    public bool IsBindable(Type t, bool parameter = false)
    {
        if (t == typeof(void) || t == typeof(IEnumerator)) return true;
        if (t == typeof(Type)) return parameter; // passed as a class table; never handed out
        if (IsForbidden(t) || t.IsByRef || t.IsPointer || t.IsByRefLike || t.ContainsGenericParameters) return false;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsBindable(t.GetElementType()!);
        if (typeof(Delegate).IsAssignableFrom(t)) return _callbacks.Contains(t);
        if (t.IsGenericType) return t.GetGenericArguments().All(a => IsBindable(a));
        return true;
    }

    static readonly Type[] _forbidden =
    [
        typeof(Type), typeof(MemberInfo), typeof(Assembly), typeof(Module), typeof(AppDomain), typeof(Delegate),
        typeof(IntPtr), typeof(UIntPtr), typeof(RuntimeTypeHandle), typeof(RuntimeMethodHandle), typeof(RuntimeFieldHandle),
        typeof(System.Runtime.InteropServices.GCHandle), typeof(Activator), typeof(Environment), typeof(GC),
    ];

    static readonly string[] _forbiddenNamespaces =
        ["System.Reflection", "System.Runtime", "System.Diagnostics", "System.IO", "System.Threading", "System.Linq.Expressions", "KeraLua"];

    /// <summary>Types that would let a script reach the process itself.</summary>
    static bool IsForbidden(Type t)
    {
        if (t.HasElementType) return IsForbidden(t.GetElementType()!);
        if (_forbidden.Any(f => f.IsAssignableFrom(t) && f != typeof(Delegate))) return true;
        var ns = t.Namespace ?? "";
        return _forbiddenNamespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal));
    }
}
