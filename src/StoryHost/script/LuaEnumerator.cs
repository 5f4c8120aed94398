/*
 * Drives one Lua coroutine for native code that steps an IEnumerator. The constructor anchors the
 * coroutine in the registry under _ref, MoveNext resumes it under the binding's watchdog, and
 * Finish drops the anchor after a return, an error or Dispose. A zero _ref marks the routine as
 * finished.
 */
using System.Collections;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>A script routine seen as a native enumerator: each MoveNext resumes the Lua coroutine, and Current is
/// what it yielded (a wait instruction, a number, or null for the next frame).</summary>
internal sealed unsafe class LuaEnumerator : IEnumerator, IDisposable
{
    readonly ScriptBinding _b;
    readonly IntPtr _co;
    int _ref;

    public LuaEnumerator(ScriptBinding b, IntPtr L, int idx)
    {
        _b = b;
        if (lua_type(L, idx) == TThread)
        {
            _co = lua_tothread(L, idx);
            lua_pushvalue(L, idx);
        }
        else
        {
            idx = lua_absindex(L, idx);
            _co = lua_newthread(L);
            b.PushPrelude(L, "hookthread");
            lua_pushvalue(L, -2);
            b.ProtectedCall(L, 1, 0);
            lua_pushvalue(L, idx);
            lua_xmove(L, _co, 1);
        }
        // Both branches leave the thread on top for luaL_ref to pop. Without this reference Lua
        // could collect _co between steps.
        _ref = luaL_ref(L, RegistryIndex);
    }

    ~LuaEnumerator()
    {
        // Finalizers run on a thread of their own, so the release is queued and the Lua state is
        // not touched here.
        if (_ref != 0) _b.QueueRelease(_ref);
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_ref == 0 || _b.Closed) return false;
        var from = _b.CallState;
        int status = lua_status(_co);
        if (status != Yield && lua_gettop(_co) == 0) { Finish(); return false; } // a coroutine that already ended
        int nres;
        _b.Watchdog.Enter();
        _b.Watchdog.Entered(_co);
        var outer = _b.CurrentL;
        _b.CurrentL = IntPtr.Zero;
        try { status = lua_resume(_co, from, 0, &nres); }
        finally
        {
            _b.CurrentL = outer;
            _b.Watchdog.Left();
            _b.Watchdog.Exit();
        }
        if (status == Yield)
        {
            // Only the first yielded value is kept: yielding 5 and "x" gives nres 2, and index -2
            // is the 5.
            Current = nres > 0 ? _b.ToObject(_co, -nres) : null;
            Pop(_co, nres);
            return true;
        }
        if (status == Ok)
        {
            Pop(_co, nres);
            Finish();
            return false;
        }
        var message = LuaApi.ToString(_co, -1) ?? "error in routine";
        // Taken before Finish, which drops the reference that keeps _co and its call stack alive.
        var trace = Traceback(from, _co, message, 0);
        Finish();
        throw new LuaScriptException(trace);
    }

    void Finish()
    {
        Current = null;
        if (_ref == 0) return;
        if (!_b.Closed) luaL_unref(_b.CallState, RegistryIndex, _ref);
        _ref = 0;
        GC.SuppressFinalize(this);
    }

    public void Reset() => throw new NotSupportedException("a script routine cannot restart");

    public void Dispose() => Finish();
}
