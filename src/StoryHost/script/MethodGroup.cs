using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>All public overloads of one name (or the constructors) of an exposed type; the script's arguments choose one.</summary>
internal sealed class MethodGroup(string name, bool hasSelf, Overload[] overloads) : NativeMember
{
    public string Name => name;
    public Overload[] Overloads => overloads;

    public override int Invoke(ScriptBinding b, IntPtr L)
    {
        int first = hasSelf ? 2 : 1;
        int argc = Math.Max(0, lua_gettop(L) - first + 1);
        if (overloads.Length == 1)
        {
            var only = overloads[0];
            if (!only.Accepts(argc))
                throw BadSelf(b, L) ?? new ScriptArgumentException($"{name} takes {Arity(only)} argument(s), got {argc}");
            return only.Invoke(b, L, argc);
        }
        Overload? best = null;
        int bestScore = -1;
        foreach (var o in overloads)
        {
            if (!o.Accepts(argc)) continue;
            int s = o.Score(b, L, first, argc);
            if (s > bestScore) { best = o; bestScore = s; }
        }
        if (best == null)
            throw BadSelf(b, L) ?? new ScriptArgumentException($"no overload of {name} takes these {argc} argument(s); it has {string.Join(" ", overloads.Select(o => o.ToString()))}");
        return best.Invoke(b, L, argc);
    }

    Exception? BadSelf(ScriptBinding b, IntPtr L) => hasSelf && !overloads[0].DeclaringType.IsInstanceOfType(StackCodec.UserObject(b, L, 1))
        ? new ScriptArgumentException($"calling {name} on a bad self (use ':')") : null;

    static string Arity(Overload o) => o.HasParamArray ? $"{o.Required} or more"
        : o.Required == o.Parameters.Length ? $"{o.Required}" : $"{o.Required} to {o.Parameters.Length}";
}
