using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>All public overloads of one name (or the constructors) of an exposed type; the script's arguments choose one.</summary>
/// <remarks>Trailing nils count as omitted arguments (fixed-arity wrappers pass nil for what the script left out),
/// unless a parameter needs them.</remarks>
internal sealed class MethodGroup(string name, bool hasSelf, Overload[] overloads, int first) : NativeMember
{
    public MethodGroup(string name, bool hasSelf, Overload[] overloads) : this(name, hasSelf, overloads, hasSelf ? 2 : 1) { }

    public Overload[] Overloads => overloads;

    /// <summary>The most arguments a script call can need (self or class table included), or null with a params array.</summary>
    public int? Arity => overloads.Any(o => o.HasParamArray) ? null : overloads.Max(o => o.Parameters.Length) + first - 1;

    public override int Invoke(ScriptBinding b, IntPtr L)
    {
        int given = Math.Max(0, lua_gettop(L) - first + 1);
        int argc = given;
        while (argc > 0 && lua_type(L, first + argc - 1) == TNil) argc--;
        if (overloads.Length == 1)
        {
            var only = overloads[0];
            int n = Math.Max(argc, Math.Min(only.Required, given));
            if (!only.Accepts(n))
                throw BadSelf(b, L) ?? new ScriptArgumentException($"{name} takes {Describe(only)} argument(s), got {argc}");
            return only.Invoke(b, L, n);
        }
        // Overloads that take exactly the arguments given win over ones that would need explicit nils.
        Overload? best = null;
        int bestScore = -1, bestCount = 0;
        for (int pass = 0; pass < 2 && best == null; pass++)
        {
            foreach (var o in overloads)
            {
                int n = pass == 0 ? argc : Math.Max(argc, Math.Min(o.Required, given));
                if ((pass == 1 && n == argc) || !o.Accepts(n)) continue;
                int s = o.Score(b, L, first, n);
                if (s > bestScore) { best = o; bestScore = s; bestCount = n; }
            }
        }
        if (best == null)
            throw BadSelf(b, L) ?? new ScriptArgumentException($"no overload of {name} takes these {argc} argument(s); it has {string.Join(" ", overloads.Select(o => o.ToString()))}");
        return best.Invoke(b, L, bestCount);
    }

    Exception? BadSelf(ScriptBinding b, IntPtr L) => hasSelf && !overloads[0].DeclaringType.IsInstanceOfType(StackCodec.UserObject(b, L, 1))
        ? new ScriptArgumentException($"calling {name} on a bad self (use ':')") : null;

    static string Describe(Overload o) => o.HasParamArray ? $"{o.Required} or more"
        : o.Required == o.Parameters.Length ? $"{o.Required}" : $"{o.Required} to {o.Parameters.Length}";
}
