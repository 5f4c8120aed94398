using System.Runtime.InteropServices;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>The single C function behind every native closure: its upvalue names the environment and the member.</summary>
internal static unsafe class NativeDispatch
{
    /// <summary>Light userdata that a native function returns first to report an error; scripts cannot make one.</summary>
    public static readonly IntPtr ErrorMarker = 0x5C7E;

    static readonly object _lock = new();
    // Ids are indices; a slot is never reused, so a closure of a closed environment finds null, not another one.
    static readonly List<NativeMember?> _members = new(1024);
    static readonly List<ScriptBinding?> _envs = new(16);

    public static int Register(NativeMember m)
    {
        lock (_lock)
        {
            _members.Add(m);
            return _members.Count - 1;
        }
    }

    public static int RegisterEnv(ScriptBinding b)
    {
        lock (_lock)
        {
            _envs.Add(b);
            return _envs.Count - 1;
        }
    }

    public static void UnregisterEnv(int id)
    {
        lock (_lock) _envs[id] = null;
    }

    public static void PushClosure(IntPtr L, ScriptBinding b, NativeMember m)
    {
        // Environment id in the high 32 bits, member id in the low: ids 1 and 5 give 4294967301,
        // which Dispatch splits back into 1 and 5.
        lua_pushinteger(L, ((long)b.Id << 32) | (uint)m.Id);
        lua_pushcclosure(L, &Dispatch, 1);
    }

    [UnmanagedCallersOnly]
    static int Dispatch(IntPtr L)
    {
        long tag = lua_tointegerx(L, UpvalueIndex(1), null);
        var b = _envs[(int)(tag >> 32)];
        var m = _members[(int)(uint)tag];
        if (b == null || m == null) return Fail(L, "the script environment is closed");
        var outer = b.CurrentL;
        b.CurrentL = L;
        try
        {
            return m.Invoke(b, L);
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e));
        }
        finally
        {
            b.CurrentL = outer;
        }
    }

    static int Fail(IntPtr L, string message)
    {
        try
        {
            // Drops the arguments and any half-pushed results, so the marker is the first value.
            lua_settop(L, 0);
            lua_pushlightuserdata(L, ErrorMarker);
            PushString(L, message);
            return 2;
        }
        catch
        {
            return 0;
        }
    }

    static string Describe(Exception e)
    {
        // Reflection wraps what the called method threw; the inner exception holds the useful
        // message.
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return e is LuaScriptException or ScriptArgumentException ? e.Message : $"{e.GetType().Name}: {e.Message}";
    }
}
