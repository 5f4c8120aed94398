/*
 * Turns one type into lookup tables from member name to the object that runs the member, split
 * into instance and static, read and write. The constructor does the work: it walks the type by
 * reflection and asks TypeRegistry whether each member is hidden and whether its types can cross
 * to a script. Overloads gather in lists and become MethodGroups once the type's own methods and
 * the extensions are both in. Aliases come last because they copy finished entries. TypeRegistry
 * creates and caches the instances.
 */
using System.Reflection;
using StoryHost.Platform.Tween;

namespace StoryHost.Script;

/// <summary>The members of one exposed type that scripts may reach, by name; built once from the type's public surface
/// minus what the configuration leaves out.</summary>
internal sealed class TypeBinding
{
    public readonly Type Type;
    public readonly string Name;
    /// <summary>
    /// Taken from a static counter in TypeRegistry, starting at 1. Two threads racing for the same
    /// type can each build a binding and one is dropped, so the numbers may have gaps.
    /// </summary>
    public readonly int Index;
    public readonly Dictionary<string, NativeMember> Methods = [], Getters = [], Setters = [];
    public readonly Dictionary<string, NativeMember> StaticMethods = [], StaticGetters = [], StaticSetters = [];
    public readonly Dictionary<string, (NativeMember add, NativeMember remove)> Events = [], StaticEvents = [];
    public readonly Dictionary<string, object?> Constants = [];
    public readonly Dictionary<string, NativeMember> Operators = [];
    /// <summary>
    /// Null for enums, abstract and static types, interfaces, types whose ".ctor" is blacklisted,
    /// and types with no bindable constructor.
    /// </summary>
    public MethodGroup? Constructor { get; private set; }

    /// <summary>
    /// Also the filter for operators: one not listed here, such as op_Equality, is a special name
    /// and gets skipped in the method loop.
    /// </summary>
    static readonly Dictionary<string, string> _operatorMetamethods = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_UnaryNegation"] = "__unm",
    };

    // Members every object has; none of them is for scripts (GetType leads to reflection).
    static readonly HashSet<string> _neverBound = ["GetType", "MemberwiseClone", "Finalize", "GetHashCode", "Equals", "ReferenceEquals", "ToString"];

    /// <summary>
    /// FlattenHierarchy brings in the public static members of base classes, which reflection
    /// otherwise leaves out.
    /// </summary>
    const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    public TypeBinding(Type type, string name, int index, TypeRegistry registry)
    {
        Type = type;
        Name = name;
        Index = index;
        if (type.IsEnum)
        {
            // When two enum names share a value, GetValues yields it twice and GetName gives the
            // same name both times; TryAdd ignores the repeat where Add would throw.
            foreach (var v in Enum.GetValues(type)) Constants.TryAdd(Enum.GetName(type, v)!, v);
            return;
        }
        bool Allowed(MemberInfo m) => !_neverBound.Contains(m.Name) && !registry.IsBlackListed(type, m);

        foreach (var f in type.GetFields(Public))
        {
            if (!Allowed(f) || !registry.IsBindable(f.FieldType)) continue;
            // The raw constant of an enum field is its underlying integer, so it is turned back
            // into the enum. Constants are stored as values and get no getter.
            if (f.IsLiteral) { Constants[f.Name] = f.GetRawConstantValue() is { } raw && f.FieldType.IsEnum ? Enum.ToObject(f.FieldType, raw) : f.GetRawConstantValue(); continue; }
            (f.IsStatic ? StaticGetters : Getters)[f.Name] = new AccessorMember(f, AccessorMember.Role.Get);
            if (!f.IsInitOnly) (f.IsStatic ? StaticSetters : Setters)[f.Name] = new AccessorMember(f, AccessorMember.Role.Set);
        }

        // Most derived first, so a member hidden with 'new' loses to the one that hides it.
        foreach (var p in type.GetProperties(Public).OrderByDescending(p => Depth(p.DeclaringType)))
        {
            if (!Allowed(p) || p.GetIndexParameters().Length > 0 || !registry.IsBindable(p.PropertyType)) continue;
            // Returns public accessors only, so a property with a private setter gets a getter
            // entry and no setter entry.
            var getter = p.GetGetMethod();
            var setter = p.GetSetMethod();
            bool isStatic = (getter ?? setter)?.IsStatic ?? false;
            if (getter != null) (isStatic ? StaticGetters : Getters).TryAdd(p.Name, new AccessorMember(p, AccessorMember.Role.Get));
            if (setter != null) (isStatic ? StaticSetters : Setters).TryAdd(p.Name, new AccessorMember(p, AccessorMember.Role.Set));
        }

        foreach (var e in type.GetEvents(Public))
        {
            if (!Allowed(e) || !registry.IsBindable(e.EventHandlerType!)) continue;
            bool isStatic = e.AddMethod!.IsStatic;
            (isStatic ? StaticEvents : Events).TryAdd(e.Name,
                (new AccessorMember(e, AccessorMember.Role.Add), new AccessorMember(e, AccessorMember.Role.Remove)));
        }

        var instance = new Dictionary<string, List<Overload>>();
        var statics = new Dictionary<string, List<Overload>>();
        foreach (var m in type.GetMethods(Public).OrderByDescending(m => Depth(m.DeclaringType)))
        {
            if (!Allowed(m) || m.DeclaringType == typeof(object) || m.DeclaringType == typeof(ValueType)) continue;
            bool op = _operatorMetamethods.ContainsKey(m.Name);
            // indexers are reached as get_Item / set_Item
            if (m.IsSpecialName && !op && m.Name is not ("get_Item" or "set_Item")) continue;
            var method = m.IsGenericMethodDefinition ? CloseOverConstraints(m) : m;
            if (method == null) continue;
            if (!registry.IsBindable(method.ReturnType) || !method.GetParameters().All(registry.IsBindable)) continue;
            var groups = op ? statics : m.IsStatic ? statics : instance;
            if (!groups.TryGetValue(m.Name, out var list)) groups[m.Name] = list = [];
            // an override or a hiding member shadows the base one of the same signature
            if (list.Any(o => SameSignature(o.Parameters, method.GetParameters()))) continue;
            list.Add(new Overload(method, type, hasSelf: !m.IsStatic));
        }
        // Extension methods of exposed classes join the instance methods; the type's own members win a tie.
        if (!(type.IsAbstract && type.IsSealed))
            foreach (var m in registry.ExtensionsFor(type))
            {
                // The declaring type here is the static class, so a blacklist entry for either
                // that class or the extended type hides the method.
                if (!Allowed(m)) continue;
                // The first parameter is the extended object itself, so only the rest is checked
                // and compared with the type's own overloads.
                var visible = m.GetParameters()[1..];
                if (!registry.IsBindable(m.ReturnType) || !visible.All(registry.IsBindable)) continue;
                if (!instance.TryGetValue(m.Name, out var list)) instance[m.Name] = list = [];
                if (list.Any(o => SameSignature(o.Parameters, visible))) continue;
                list.Add(new Overload(m, type, hasSelf: true));
            }
        foreach (var (n, list) in instance) Methods[n] = new MethodGroup(n, hasSelf: true, [.. list]);
        foreach (var (n, list) in statics)
        {
            var group = new MethodGroup(n, hasSelf: false, [.. list]);
            if (_operatorMetamethods.TryGetValue(n, out var meta)) Operators[meta] = group;
            else StaticMethods[n] = group;
        }

        if (!type.IsAbstract && !registry.IsBlackListed(type, ".ctor"))
        {
            var ctors = type.GetConstructors()
                .Where(c => !registry.IsBlackListed(type, c) && c.GetParameters().All(registry.IsBindable))
                .Select(c => new Overload(c, type, hasSelf: false, first: 2)).ToList();
            // Reflection does not list a struct's implicit default constructor, so an overload
            // with a null constructor stands for it.
            if (type.IsValueType && !ctors.Any(c => c.Parameters.Length == 0)) ctors.Insert(0, new Overload(null, type, hasSelf: false, first: 2));
            if (ctors.Count > 0) Constructor = new MethodGroup(name, hasSelf: false, [.. ctors], first: 2);
        }

        // An older name reaches the same member; a member left out leaves its alias out too.
        foreach (var (owner, alias, member) in registry.Aliases)
        {
            // An alias declared for a base class or interface also applies to the types derived
            // from it.
            if (!owner.IsAssignableFrom(type)) continue;
            // TryAdd lets a real member that already bears the alias name keep it. Constants,
            // events and operators take no aliases.
            foreach (var members in new[] { Methods, StaticMethods, Getters, Setters, StaticGetters, StaticSetters })
                if (members.TryGetValue(member, out var m)) members.TryAdd(alias, m);
        }
    }

    /// <summary>A generic method whose type parameters each have a base-class constraint and appear among its
    /// parameters (Instantiate&lt;T&gt;(T original)) is bound with the constraints; the result keeps its runtime type.</summary>
    static MethodInfo? CloseOverConstraints(MethodInfo m)
    {
        var args = m.GetGenericArguments();
        var closed = new Type[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var bound = args[i].GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass);
            // A parameter with only interface constraints has no class to stand in for it, and a
            // constraint such as Base<T> is still open; either way the method is not bound.
            if (bound == null || bound.ContainsGenericParameters) return null;
            // The parameter type must be T itself; T[] or List<T> does not count.
            if (!m.GetParameters().Any(p => p.ParameterType == args[i])) return null;
            closed[i] = bound;
        }
        // Throws when the base class breaks another constraint, for example an interface it does
        // not implement; the method is then left out.
        try { return m.MakeGenericMethod(closed); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>Compiles every invoker now rather than on first use (to check a surface up front).</summary>
    internal void CompileAll()
    {
        // OfType also drops the null that Constructor may hold.
        foreach (var group in Methods.Values.Concat(StaticMethods.Values).Concat(Operators.Values).Append(Constructor).OfType<MethodGroup>())
            foreach (var o in group.Overloads) o.Compile();
        foreach (var m in Getters.Values.Concat(Setters.Values).Concat(StaticGetters.Values).Concat(StaticSetters.Values)
                     .Concat(Events.Values.Concat(StaticEvents.Values).SelectMany(e => new[] { e.add, e.remove })).OfType<AccessorMember>())
            m.Compile();
    }

    /// <summary>
    /// Counts the type and its bases: object is 1, Exception 2, ArgumentException 4. Sorting by it
    /// in descending order lets TryAdd and the signature check keep the derived member.
    /// </summary>
    static int Depth(Type? t)
    {
        int d = 0;
        for (; t != null; t = t.BaseType) d++;
        return d;
    }

    /// <summary>
    /// Types must match exactly and in order, so (int) and (long) stay separate overloads. Return
    /// types are ignored, so a hiding method that returns something else still shadows the base
    /// one.
    /// </summary>
    static bool SameSignature(ParameterInfo[] a, ParameterInfo[] b) =>
        a.Length == b.Length && a.Zip(b).All(p => p.First.ParameterType == p.Second.ParameterType);
}
