using System.Reflection;

namespace StoryHost.Script;

/// <summary>One signature of a method group or constructor, with its invoker compiled on first use.</summary>
internal sealed class Overload
{
    public readonly MethodBase? Method; // null: the default constructor of a value type
    public readonly Type DeclaringType;
    public readonly ParameterInfo[] Parameters;
    public readonly ValueKind[] Kinds;
    public readonly int Required;
    public readonly bool HasParamArray;
    readonly bool _hasSelf;
    Func<ScriptBinding, IntPtr, int, int>? _invoke;

    public Overload(MethodBase? method, Type declaringType, bool hasSelf)
    {
        Method = method;
        DeclaringType = declaringType;
        _hasSelf = hasSelf;
        Parameters = method?.GetParameters() ?? [];
        HasParamArray = Parameters.Length > 0 && Parameters[^1].IsDefined(typeof(ParamArrayAttribute));
        Kinds = Parameters.Select((p, i) => StackCodec.KindOf(HasParamArray && i == Parameters.Length - 1
            ? p.ParameterType.GetElementType()! : p.ParameterType)).ToArray();
        int fixedCount = HasParamArray ? Parameters.Length - 1 : Parameters.Length;
        Required = fixedCount;
        while (Required > 0 && Parameters[Required - 1].IsOptional) Required--;
    }

    public bool Accepts(int argc) => argc >= Required && (HasParamArray || argc <= Parameters.Length);

    /// <summary>The sum of the argument scores, or negative when some argument cannot be converted.</summary>
    public int Score(ScriptBinding b, IntPtr L, int first, int argc)
    {
        int total = argc == Parameters.Length ? 1 : 0;
        for (int i = 0; i < argc; i++)
        {
            int p = Math.Min(i, Parameters.Length - 1);
            var type = HasParamArray && p == Parameters.Length - 1 ? Parameters[p].ParameterType.GetElementType()! : Parameters[p].ParameterType;
            int s = StackCodec.Score(b, L, first + i, Kinds[p], type);
            if (s < 0) return -1;
            total += s;
        }
        return total;
    }

    public int Invoke(ScriptBinding b, IntPtr L, int argc) =>
        (_invoke ??= InvokerCompiler.Compile(this, _hasSelf))(b, L, argc);

    public override string ToString() =>
        $"({string.Join(", ", Parameters.Select(p => p.ParameterType.Name))})";
}
