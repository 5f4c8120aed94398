using System.Reflection;

namespace StoryHost.Script;

/// <summary>One signature of a method group or constructor, with its invoker compiled on first use.</summary>
internal sealed class Overload
{
    public readonly MethodBase? Method; // null: the default constructor of a value type
    public readonly Type DeclaringType;
    /// <summary>The parameters a script passes: an extension method's first parameter is the object it is called on.</summary>
    public readonly ParameterInfo[] Parameters;
    /// <summary>For an extension method called as an instance method: the type of its first parameter.</summary>
    public readonly Type? ExtendedType;
    public readonly ValueKind[] Kinds;
    public readonly int Required;
    public readonly bool HasParamArray;
    readonly bool _hasSelf;
    readonly int _first;
    Func<ScriptBinding, IntPtr, int, int>? _invoke;

    /// <param name="first">Stack index of the first argument: after self, or after the class table of a constructor call.</param>
    public Overload(MethodBase? method, Type declaringType, bool hasSelf, int first = 0)
    {
        _first = first != 0 ? first : hasSelf ? 2 : 1;
        Method = method;
        DeclaringType = declaringType;
        _hasSelf = hasSelf;
        Parameters = method?.GetParameters() ?? [];
        if (hasSelf && method is { IsStatic: true })
        {
            ExtendedType = Parameters[0].ParameterType;
            Parameters = Parameters[1..];
        }
        HasParamArray = Parameters.Length > 0 && Parameters[^1].IsDefined(typeof(ParamArrayAttribute));
        Kinds = Parameters.Select((_, i) => StackCodec.KindOf(ValueType(i))).ToArray();
        int fixedCount = HasParamArray ? Parameters.Length - 1 : Parameters.Length;
        Required = fixedCount;
        while (Required > 0 && Parameters[Required - 1].IsOptional) Required--;
    }

    /// <summary>The type of value a script passes for parameter i: the element type of a params array or a ref parameter.</summary>
    public Type ValueType(int i)
    {
        var t = Parameters[i].ParameterType;
        return t.IsByRef || (HasParamArray && i == Parameters.Length - 1) ? t.GetElementType()! : t;
    }

    public bool Accepts(int argc) => argc >= Required && (HasParamArray || argc <= Parameters.Length);

    /// <summary>The sum of the argument scores, or negative when some argument cannot be converted.</summary>
    public int Score(ScriptBinding b, IntPtr L, int first, int argc)
    {
        int total = argc == Parameters.Length ? 1 : 0;
        for (int i = 0; i < argc; i++)
        {
            int p = Math.Min(i, Parameters.Length - 1);
            int s = StackCodec.Score(b, L, first + i, Kinds[p], ValueType(p));
            if (s < 0) return -1;
            total += s;
        }
        return total;
    }

    public int Invoke(ScriptBinding b, IntPtr L, int argc) => (_invoke ??= Compile())(b, L, argc);

    internal Func<ScriptBinding, IntPtr, int, int> Compile() => _invoke ??= InvokerCompiler.Compile(this, _hasSelf, _first);

    public override string ToString() =>
        $"({string.Join(", ", Parameters.Select(p => p.ParameterType.Name))})";
}
