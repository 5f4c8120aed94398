/*
 * Maps reflected C# types and constant values to the text that the Markdown pages and the Lua
 * annotations both print. Of tests a type from the most specific case to the most general and
 * calls itself for nullable and array elements; delegates go to Callback, which calls Of again for
 * the signature. Exposed classes are looked up in the given dictionary, and the registry is
 * consulted only when no other case fits.
 */
using System.Collections;

namespace StoryHost.Script.Reference;

/// <summary>How a C# type reads in the reference: the Lua value a script passes or gets (number, string, native.Vector3,
/// fun(value: string) for a callback).</summary>
internal sealed class LuaTypeNames(TypeRegistry registry, IReadOnlyDictionary<Type, string> exposed)
{
    public string Of(Type t, bool parameter = false)
    {
        // A ref or out parameter is described by the type it refers to.
        if (t.IsByRef) t = t.GetElementType()!;
        // The parameter flag is passed on, so int? reads "integer?" in either position.
        if (Nullable.GetUnderlyingType(t) is { } inner) return Of(inner, parameter) + "?";
        // Comes before the enum and delegate tests, so an exposed enum reads as its native name
        // and not as "integer".
        if (exposed.TryGetValue(t, out var name)) return "native." + name;
        if (t == typeof(void)) return "nil";
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(string) || t == typeof(char) || t == typeof(byte[])) return "string";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "number";
        // The boolean, character and floating-point primitives have returned by now, so what is
        // left is integral.
        if (t.IsPrimitive) return "integer";
        if (t.IsEnum) return "integer";
        if (t == typeof(object)) return "any";
        if (t == typeof(Type)) return "table";
        // A script may pass a function or coroutine where a routine is taken, but gets an opaque
        // value back.
        if (t == typeof(IEnumerator)) return parameter ? "function|thread" : "any";
        if (t.IsArray) return Of(t.GetElementType()!) + "[]";
        if (typeof(Delegate).IsAssignableFrom(t)) return Callback(t);
        // A type that is not itself exposed takes the name of the binding the registry finds for
        // it, and "userdata" if there is none.
        return registry.ForRuntimeType(t) is { } nearest ? "native." + nearest.Name : "userdata";
    }

    /// <summary>A delegate type as the Lua function that stands in for it.</summary>
    public string Callback(Type delegateType)
    {
        // A delegate's signature is that of its Invoke method.
        var invoke = delegateType.GetMethod("Invoke")!;
        // Parameters without a name are numbered from one, so the first becomes "arg1".
        var ps = invoke.GetParameters().Select((p, i) => $"{p.Name ?? "arg" + (i + 1)}: {Of(p.ParameterType)}");
        var returns = invoke.ReturnType == typeof(void) ? "" : ": " + Of(invoke.ReturnType);
        return $"fun({string.Join(", ", ps)}){returns}";
    }

    /// <summary>A parameter's default as Lua writes it.</summary>
    public static string Literal(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string s => Quoted(s),
        char c => Quoted(c.ToString()),
        Enum e => e.GetType().Name + "." + e,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "nil",
    };

    static string Quoted(string s)
    {
        var sb = new System.Text.StringBuilder("\"");
        // Other control characters become three decimal digits, so character 1 gives "\001"; the
        // fixed width keeps a digit that follows in the text from being read as part of the
        // escape.
        foreach (var c in s)
            sb.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < ' ' => "\\" + ((int)c).ToString("D3", System.Globalization.CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        return sb.Append('"').ToString();
    }
}
