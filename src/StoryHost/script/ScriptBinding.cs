using System.Collections.Concurrent;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>The native side of one Lua environment: the object handles, the class tables built for it,
/// and the conversions between Lua values and native values.</summary>
internal sealed unsafe partial class ScriptBinding
{
    public readonly int Id;
    public readonly IntPtr MainL;
    public readonly ObjectPool Pool = new();
    public readonly TypeRegistry Registry;
    public readonly List<CustomLoader> Loaders = [];
    public readonly CallWatchdog Watchdog;

    /// <summary>The state's allocator, once installed.</summary>
    public ScriptMemory? Memory;

    /// <summary>The Lua thread that is calling native code right now, or zero outside any call.</summary>
    public IntPtr CurrentL;
    /// <summary>
    /// Native code called from a coroutine must go on using that coroutine's stack; outside any
    /// call the main thread serves.
    /// </summary>
    public IntPtr CallState => CurrentL != IntPtr.Zero ? CurrentL : MainL;
    public bool Closed { get; private set; }

    int _cacheRef, _fnIdsRef, _tracebackRef, _preludeRef, _opaqueMtRef;
    readonly Dictionary<int, int> _instanceMts = [];
    int[] _inlineMts = new int[16];
    /// <summary>
    /// Weak, so that this map does not keep a wrapper alive; a wrapper's finalizer is what lets its
    /// Lua function go.
    /// </summary>
    readonly Dictionary<int, WeakReference<ScriptFunction>> _functions = [];
    int _nextFunctionId;
    /// <summary>
    /// Finalizers run on another thread, where the Lua state must not be touched, so they only
    /// enqueue here.
    /// </summary>
    readonly ConcurrentQueue<(int reference, int functionId)> _released = new();

    // Helpers every environment shares: they keep no state of their own.
    static readonly NativeMember _gcMember = new FuncMember(static (b, L) => { b.Pool.Remove(StackCodec.HandleAt(L, 1)); return 0; });
    static readonly NativeMember _toStringMember = new FuncMember(static (b, L) => { PushString(L, StackCodec.UserObject(b, L, 1)?.ToString() ?? "nil"); return 1; });
    static readonly NativeMember _opaqueToStringMember = new FuncMember(static (b, L) => { PushString(L, "native object"); return 1; });
    static readonly NativeMember _equalsMember = new FuncMember(static (b, L) => Bool(L, Equals(StackCodec.UserObject(b, L, 1), StackCodec.UserObject(b, L, 2))));
    static readonly NativeMember _lessThanMember = new FuncMember(static (b, L) => Bool(L, EnumValue(b, L, 1) < EnumValue(b, L, 2)));
    static readonly NativeMember _lessEqualMember = new FuncMember(static (b, L) => Bool(L, EnumValue(b, L, 1) <= EnumValue(b, L, 2)));
    static readonly NativeMember _resolveMember = new FuncMember(static (b, L) => b.Resolve(L));
    static readonly NativeMember _findMember = new FuncMember(static (b, L) => b.Find(L));
    static readonly NativeMember _printMember = new FuncMember(static (b, L) => { b.Print(StackCodec.ReadString(b, L, 1) ?? ""); return 0; });
    static readonly NativeMember _overdueMember = new FuncMember(static (b, L) =>
    {
        if (b.Watchdog.Overdue)
        {
            b.Watchdog.Heard();
            PushString(L, $"script stopped: one call from the game ran longer than {b.Watchdog.Limit.TotalSeconds:0.###} s");
            return 1;
        }
        if (b.Memory is not { Over: true } memory) return 0;
        memory.Over = false;
        lua_gc(L, GcCollect, 0);
        if (memory.Used <= memory.Limit) return 0;
        // as the allocation error that Lua code gets, without a position
        PushString(L, "not enough memory");
        lua_pushinteger(L, 0);
        return 2;
    });
    static readonly NativeMember _lateMember = new FuncMember(static (b, L) => Bool(L, b.Watchdog.Overdue));
    // The debug library dispatches every Lua hook through one C function: the first thread disarmed shows it.
    static readonly NativeMember _disarmMember = new FuncMember(static (b, L) =>
    {
        var thread = lua_type(L, 1) == TThread ? lua_tothread(L, 1) : L;
        if (b.Watchdog.Hook == IntPtr.Zero) b.Watchdog.Hook = lua_gethook(thread);
        lua_sethook(thread, IntPtr.Zero, 0, 0);
        return 0;
    });
    static readonly NativeMember _resumeMember = new FuncMember(static (b, L) => b.Resume(L));

    /// <summary>Where the script's print goes.</summary>
    public Action<string> Print = static line => StoryHost.Platform.Core.Debug.Log(line);

    public ScriptBinding(IntPtr L, GenConfig config)
    {
        MainL = L;
        Watchdog = new CallWatchdog(L) { InHostCode = () => CurrentL != IntPtr.Zero, Stuck = EndRun };
        Registry = config.Registry;
        Id = NativeDispatch.RegisterEnv(this);
        Init(L);
    }

    // A call that the hook cannot reach would hold the game for ever: one line, then the process ends at once (an
    // orderly exit could wait on what the stuck thread holds). Saves are written whole or not at all.
    static void EndRun(string where)
    {
        StoryHost.Platform.Core.Debug.LogError("script stopped the game: " + where + "; the run ends");
        Console.Error.Flush();
        if (OperatingSystem.IsWindows()) TerminateProcess(-1, (uint)StoryHost.Settings.UserError.Failure); // -1: this process
        else ExitNow(StoryHost.Settings.UserError.Failure);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int code);

    [System.Runtime.InteropServices.LibraryImport("kernel32")]
    private static partial int TerminateProcess(nint process, uint code);

    /// <summary>
    /// Pushes the answer and returns 1, the result count that a native member reports to Lua.
    /// </summary>
    static int Bool(IntPtr L, bool v) { lua_pushboolean(L, v ? 1 : 0); return 1; }

    /// <summary>
    /// Allows an enum handle to be compared with a plain number: a handle holding value 2 is less
    /// than the number 3. Anything else throws.
    /// </summary>
    static long EnumValue(ScriptBinding b, IntPtr L, int idx) => StackCodec.UserObject(b, L, idx) is Enum e
        ? Convert.ToInt64(e) : lua_type(L, idx) == TNumber ? StackCodec.ReadInteger(b, L, idx)
        : throw new ScriptArgumentException("cannot compare these values");

    void Init(IntPtr L)
    {
        _cacheRef = NewWeakTable(L, "v");
        _fnIdsRef = NewWeakTable(L, "k");

        lua_rawgeti(L, RegistryIndex, 2); // globals
        GetField(L, -1, "debug");
        GetField(L, -1, "traceback");
        _tracebackRef = luaL_ref(L, RegistryIndex);
        Pop(L, 1);

        lua_createtable(L, 0, 3);
        NativeDispatch.PushClosure(L, this, _gcMember);
        SetField(L, -2, "__gc");
        NativeDispatch.PushClosure(L, this, _opaqueToStringMember);
        SetField(L, -2, "__tostring");
        PushString(L, "native object");
        SetField(L, -2, "__metatable");
        _opaqueMtRef = luaL_ref(L, RegistryIndex);

        if (LoadText(L, System.Text.Encoding.UTF8.GetBytes(BindingPrelude.Source), "=binding") != Ok)
            throw new InvalidOperationException(LuaApi.ToString(L, -1));
        lua_pushlightuserdata(L, NativeDispatch.ErrorMarker);
        GetField(L, -3, "load");
        ProtectedCall(L, 2, 1);
        _preludeRef = luaL_ref(L, RegistryIndex);

        // before the sandbox takes the debug library away
        PushPrelude(L, "watch");
        NativeDispatch.PushClosure(L, this, _overdueMember);
        NativeDispatch.PushClosure(L, this, _lateMember);
        NativeDispatch.PushClosure(L, this, _disarmMember);
        NativeDispatch.PushClosure(L, this, _resumeMember);
        ProtectedCall(L, 4, 0);

        PushPrelude(L, "sandbox");
        lua_pushvalue(L, -2);
        ProtectedCall(L, 1, 0);

        GetField(L, -1, "package");
        GetField(L, -1, "searchers");
        PushPrelude(L, "searcher");
        NativeDispatch.PushClosure(L, this, _findMember);
        ProtectedCall(L, 1, 1);
        lua_rawseti(L, -2, 2);
        Pop(L, 2);

        PushPrelude(L, "print");
        NativeDispatch.PushClosure(L, this, _printMember);
        ProtectedCall(L, 1, 1);
        SetField(L, -2, "print");

        PushPrelude(L, "native");
        NativeDispatch.PushClosure(L, this, _resolveMember);
        ProtectedCall(L, 1, 1);
        SetField(L, -2, "native");
        Pop(L, 1);
    }

    /// <summary>
    /// The table is its own metatable's owner only through __mode: "v" makes its values weak, "k"
    /// its keys. luaL_ref pops the finished table and returns its registry reference.
    /// </summary>
    static int NewWeakTable(IntPtr L, string mode)
    {
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushString(L, mode);
        SetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        return luaL_ref(L, RegistryIndex);
    }

    /// <summary>
    /// Marks the binding closed so that later finalizers queue nothing, and removes it from the
    /// dispatcher. It does not close the Lua state itself.
    /// </summary>
    public void Close()
    {
        Closed = true;
        NativeDispatch.UnregisterEnv(Id);
    }

    /// <summary>Pushes a function of the Lua half of the binding.</summary>
    public void PushPrelude(IntPtr L, string name)
    {
        lua_rawgeti(L, RegistryIndex, _preludeRef);
        GetField(L, -1, name);
        // Rotating swaps the prelude table with the function, so the Pop removes the table and
        // leaves just the function.
        lua_rotate(L, -2, -1);
        Pop(L, 1);
    }

    /// <summary>Calls the function below the nargs arguments with a traceback handler; returns the number of results
    /// left on the stack, or throws the script's error.</summary>
    public int ProtectedCall(IntPtr L, int nargs, int nresults)
    {
        int fn = lua_gettop(L) - nargs;
        lua_rawgeti(L, RegistryIndex, _tracebackRef);
        Insert(L, fn);
        Watchdog.Enter();
        // no native function runs until the script calls one (which names its own thread)
        var outer = CurrentL;
        CurrentL = IntPtr.Zero;
        int status;
        try { status = PCall(L, nargs, nresults, fn); }
        finally
        {
            CurrentL = outer;
            Watchdog.Exit();
        }
        if (status != Ok)
        {
            var message = LuaApi.ToString(L, -1) ?? "script error (" + (lua_type(L, -1) == TNil ? "nil" : "non-text error") + ")";
            lua_settop(L, fn - 1);
            throw new LuaScriptException(message);
        }
        lua_rotate(L, fn, -1);
        Pop(L, 1);
        return lua_gettop(L) - fn + 1;
    }

    /// <summary>coroutine.resume(co, ...) for a thread co: what the standard one returns, with the resume reported to
    /// the watchdog from here, where no hook can raise between its start and its end.</summary>
    int Resume(IntPtr L)
    {
        var co = lua_tothread(L, 1);
        int narg = lua_gettop(L) - 1;
        if (co == L) return ResumeFailed(L, "cannot resume non-suspended coroutine");
        if (lua_status(co) == Ok && lua_gettop(co) == 0) return ResumeFailed(L, "cannot resume dead coroutine");
        if (lua_checkstack(co, narg) == 0) return ResumeFailed(L, "too many arguments to resume");
        lua_xmove(L, co, narg);
        int status, nres;
        Watchdog.Entered(co);
        var outer = CurrentL;
        CurrentL = IntPtr.Zero;
        try { status = lua_resume(co, L, narg, &nres); }
        finally
        {
            CurrentL = outer;
            Watchdog.Left();
        }
        if (status is Ok or Yield)
        {
            if (lua_checkstack(L, nres + 1) == 0)
            {
                Pop(co, nres);
                return ResumeFailed(L, "too many results to resume");
            }
            lua_pushboolean(L, 1);
            lua_xmove(co, L, nres);
            return nres + 1;
        }
        lua_pushboolean(L, 0);
        lua_xmove(co, L, 1);
        return 2;
    }

    static int ResumeFailed(IntPtr L, string message)
    {
        lua_pushboolean(L, 0);
        PushString(L, message);
        return 2;
    }

    /// <summary>
    /// Pushes exactly one value. Types with a direct Lua form are handled in the switch, char as
    /// its code ('A' becomes 65); the rest become handles.
    /// </summary>
    public void Push(IntPtr L, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case bool v: lua_pushboolean(L, v ? 1 : 0); return;
            case string s: PushString(L, s); return;
            case int v: lua_pushinteger(L, v); return;
            case long v: lua_pushinteger(L, v); return;
            case double v: lua_pushnumber(L, v); return;
            case float v: lua_pushnumber(L, v); return;
            case byte[] v: PushBytes(L, v); return;
            case LuaTable t: t.Push(L); return;
            case ScriptFunction f: f.Push(L); return;
            case short or ushort or byte or sbyte or uint or char: lua_pushinteger(L, Convert.ToInt64(o)); return;
            case ulong v: lua_pushinteger(L, (long)v); return;
            case decimal v: lua_pushnumber(L, (double)v); return;
        }
        PushHandle(L, o);
    }

    /// <summary>The metatable (a registry reference) that inline values of this kind carry here, or -1 where the kind
    /// crosses as a handle: an unexposed type, or one reached through an exposed interface.</summary>
    public int InlineMetatable(IntPtr L, int id)
    {
        if (id < _inlineMts.Length && _inlineMts[id] != 0) return _inlineMts[id];
        var type = InlineValue.TypeOf(id)!;
        var binding = Registry.ForRuntimeType(type);
        int mt = binding != null && binding.Type == type ? InstanceMetatable(L, binding) : -1;
        if (id >= _inlineMts.Length) Array.Resize(ref _inlineMts, Math.Max(id + 1, _inlineMts.Length * 2));
        _inlineMts[id] = mt;
        return mt;
    }

    void PushHandle(IntPtr L, object o)
    {
        var type = o.GetType();
        if (type.IsValueType && InlineValue.IdOf(type) is var id and not 0 && InlineMetatable(L, id) is var inlineMt and > 0)
        {
            InlineValue.PushBoxed(L, id, o, inlineMt);
            return;
        }
        bool shared = !type.IsValueType || type.IsEnum;
        if (shared && Pool.TryGetHandle(o, out var h))
        {
            lua_rawgeti(L, RegistryIndex, _cacheRef);
            if (lua_rawgeti(L, -1, h) != TNil)
            {
                lua_rotate(L, -2, -1);
                Pop(L, 1);
                return;
            }
            Pop(L, 2);
        }
        var binding = Registry.ForRuntimeType(type);
        int mt = binding == null ? _opaqueMtRef : InstanceMetatable(L, binding);
        int* p = (int*)lua_newuserdatauv(L, 8, 0);
        int handle = Pool.Add(o);
        p[0] = StackCodec.Magic;
        p[1] = handle;
        lua_rawgeti(L, RegistryIndex, mt);
        lua_setmetatable(L, -2);
        if (!shared) return;
        Pool.Index(o, handle);
        lua_rawgeti(L, RegistryIndex, _cacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, handle);
        Pop(L, 1);
    }

    /// <summary>
    /// The Lua number subtype decides the native type: 3 gives a long and 3.0 a double. Nil,
    /// threads and light userdata give null.
    /// </summary>
    public object? ToObject(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TBoolean => lua_toboolean(L, idx) != 0,
        TNumber => lua_isinteger(L, idx) != 0 ? (object)lua_tointegerx(L, idx, null) : lua_tonumberx(L, idx, null),
        TString => LuaApi.ToString(L, idx),
        TTable => TableAt(L, idx),
        TFunction => FunctionAt(L, idx),
        TUserData => StackCodec.UserObject(this, L, idx),
        _ => null,
    };

    /// <summary>
    /// The copy is what luaL_ref pops, so the stack is unchanged. Each call makes a new wrapper
    /// with its own reference, even for the same table.
    /// </summary>
    public LuaTable TableAt(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return new LuaTable(this, luaL_ref(L, RegistryIndex));
    }

    /// <summary>The handle of the Lua function at idx; the same function always gives the same handle while it lives,
    /// so a delegate made from it can later be removed from an event.</summary>
    public ScriptFunction FunctionAt(IntPtr L, int idx)
    {
        DrainReleased(L);
        // The pushes below would shift a negative index, so it is made absolute first.
        idx = lua_absindex(L, idx);
        lua_rawgeti(L, RegistryIndex, _fnIdsRef);
        lua_pushvalue(L, idx);
        lua_rawget(L, -2);
        // The id can outlive its wrapper; if the weak reference is dead, the function is wrapped
        // again under a new id.
        if (lua_isinteger(L, -1) != 0 && _functions.TryGetValue((int)lua_tointegerx(L, -1, null), out var weak)
            && weak.TryGetTarget(out var known))
        {
            Pop(L, 2);
            return known;
        }
        Pop(L, 1);
        // Ids start at 1, which leaves 0 free to mean "no function" in QueueRelease.
        int id = ++_nextFunctionId;
        lua_pushvalue(L, idx);
        lua_pushinteger(L, id);
        lua_rawset(L, -3);
        Pop(L, 1);
        lua_pushvalue(L, idx);
        var f = new ScriptFunction(this, luaL_ref(L, RegistryIndex), id);
        _functions[id] = new WeakReference<ScriptFunction>(f);
        return f;
    }

    /// <summary>Called from finalizers (any thread): the reference is dropped later on the main thread.</summary>
    public void QueueRelease(int reference, int functionId = 0)
    {
        if (!Closed) _released.Enqueue((reference, functionId));
    }

    /// <summary>
    /// Run where the Lua state may be used. A function wrapped again in the meantime has a newer
    /// id, so removing the dead entry leaves the live one in place.
    /// </summary>
    public void DrainReleased(IntPtr L)
    {
        while (_released.TryDequeue(out var r))
        {
            luaL_unref(L, RegistryIndex, r.reference);
            if (r.functionId != 0 && _functions.TryGetValue(r.functionId, out var w) && !w.TryGetTarget(out _))
                _functions.Remove(r.functionId);
        }
    }
}
