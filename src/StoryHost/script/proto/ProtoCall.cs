using System.Runtime.InteropServices;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>A native function of the protocol-buffer modules, called with its arguments from index 1.</summary>
internal delegate int ProtoFunction(ProtoState state, IntPtr L);

/// <summary>The one C function behind every protocol-buffer function: its upvalue names the state and the function.
/// Errors never leave as Lua errors: the function returns the binding's error marker and a message, and the Lua
/// wrapper of the module raises it in the calling script.</summary>
internal static unsafe class ProtoCall
{
    static readonly object _lock = new();
    static ProtoFunction[] _functions = new ProtoFunction[128];
    static int _count;

    /// <summary>Registers a function once for the process; the returned id goes into closures of any state.</summary>
    public static int Register(ProtoFunction f)
    {
        lock (_lock)
        {
            if (_count == _functions.Length) Array.Resize(ref _functions, _count * 2);
            _functions[_count] = f;
            return _count++;
        }
    }

    public static void Push(IntPtr L, ProtoState state, int functionId)
    {
        lua_pushinteger(L, ((long)state.Id << 32) | (uint)functionId);
        lua_pushcclosure(L, &Dispatch, 1);
    }

    [UnmanagedCallersOnly]
    static int Dispatch(IntPtr L)
    {
        try
        {
            long tag = lua_tointegerx(L, UpvalueIndex(1), null);
            var state = ProtoState.ById((int)(tag >> 32));
            if (state == null) return Fail(L, "the protocol-buffer state is closed");
            return _functions[(int)(uint)tag](state, L);
        }
        catch (ProtoError e)
        {
            return Fail(L, e.Message);
        }
        catch (Exception e)
        {
            return Fail(L, e.GetType().Name + ": " + e.Message);
        }
    }

    static int Fail(IntPtr L, string message)
    {
        try
        {
            lua_settop(L, 0);
            lua_pushlightuserdata(L, NativeDispatch.ErrorMarker);
            PushString(L, message);
            return 2;
        }
        catch
        {
            return 0;
        }
    }
}
