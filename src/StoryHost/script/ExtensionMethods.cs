using System.Reflection;

namespace StoryHost.Script;

/// <summary>Matches extension methods to the types they extend, so that scripts call them as instance methods.</summary>
internal static class ExtensionMethods
{
    /// <summary>The method as it applies to an object of type t, or null when it does not: a generic method is closed
    /// by matching its first parameter against t (or a base class or interface of t), its other type parameters by
    /// their base-class constraint; a closing that breaks a constraint does not apply.</summary>
    public static MethodInfo? Close(MethodInfo m, Type t)
    {
        var first = m.GetParameters()[0].ParameterType;
        if (first.IsByRef || first.IsPointer) return null;
        if (!m.IsGenericMethodDefinition) return first.IsAssignableFrom(t) ? m : null;
        var args = m.GetGenericArguments();
        foreach (var candidate in SelfAndAncestors(t))
        {
            var map = new Dictionary<Type, Type>();
            if (!Unify(first, candidate, map)) continue;
            var closed = new Type[args.Length];
            for (int i = 0; i < args.Length; i++)
                closed[i] = map.TryGetValue(args[i], out var bound) ? bound : ByConstraint(m, args[i])!;
            if (closed.Any(c => c == null) || !Fits(args, closed)) continue;
            try
            {
                var method = m.MakeGenericMethod(closed);
                if (method.GetParameters()[0].ParameterType.IsAssignableFrom(t)) return method;
            }
            catch (ArgumentException) { } // a constraint t does not meet
        }
        return null;
    }

    /// <summary>How far down the hierarchy the extended type sits; interfaces count as least specific.</summary>
    public static int Specificity(Type t)
    {
        if (t.IsInterface) return 0;
        int d = 0;
        for (var c = t; c != null; c = c.BaseType) d++;
        return d;
    }

    /// <summary>A type parameter that the first parameter does not fix: its base-class constraint, when it has one and
    /// appears among the parameters (the object passed keeps its runtime type).</summary>
    static Type? ByConstraint(MethodInfo m, Type arg)
    {
        var bound = arg.GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass);
        if (bound == null || bound.ContainsGenericParameters) return null;
        return m.GetParameters().Any(p => p.ParameterType == arg) ? bound : null;
    }

    /// <summary>Checks the constraints up front: a failed closing throws, and most types fail most of them.
    /// Constraints naming other type parameters are left to the closing itself.</summary>
    static bool Fits(Type[] parameters, Type[] closed)
    {
        for (int i = 0; i < parameters.Length; i++)
        {
            var a = closed[i];
            var flags = parameters[i].GenericParameterAttributes;
            if (flags.HasFlag(GenericParameterAttributes.ReferenceTypeConstraint) && a.IsValueType) return false;
            if (flags.HasFlag(GenericParameterAttributes.NotNullableValueTypeConstraint)
                && (!a.IsValueType || Nullable.GetUnderlyingType(a) != null)) return false;
            if (flags.HasFlag(GenericParameterAttributes.DefaultConstructorConstraint)
                && !a.IsValueType && a.GetConstructor(Type.EmptyTypes) == null) return false;
            foreach (var c in parameters[i].GetGenericParameterConstraints())
                if (!c.ContainsGenericParameters && !c.IsAssignableFrom(a)) return false;
        }
        return true;
    }

    static IEnumerable<Type> SelfAndAncestors(Type t)
    {
        for (var c = t; c != null; c = c.BaseType) yield return c;
        foreach (var i in t.GetInterfaces()) yield return i;
    }

    static bool Unify(Type pattern, Type concrete, Dictionary<Type, Type> map)
    {
        if (pattern.IsGenericMethodParameter)
        {
            if (map.TryGetValue(pattern, out var bound)) return bound == concrete;
            map[pattern] = concrete;
            return true;
        }
        if (!pattern.ContainsGenericParameters) return pattern == concrete;
        if (pattern.IsArray)
            return concrete.IsArray && pattern.GetArrayRank() == concrete.GetArrayRank()
                && Unify(pattern.GetElementType()!, concrete.GetElementType()!, map);
        if (!pattern.IsGenericType || !concrete.IsGenericType
            || pattern.GetGenericTypeDefinition() != concrete.GetGenericTypeDefinition()) return false;
        return pattern.GetGenericArguments().Zip(concrete.GetGenericArguments()).All(p => Unify(p.First, p.Second, map));
    }
}
