using System.Text;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>One Lua 5.4 environment: the standard libraries without those that reach the process (commands, files,
/// native code, debug beyond tracebacks), the global table <c>native</c> with the exposed classes, built-in modules,
/// content loaders for require, and chunks run in the global table or in a table of their own.</summary>
public sealed class LuaEnv : IDisposable
{
    readonly KeraLua.Lua _lua;
    readonly ScriptBinding _b;
    readonly ScriptMemory _memory;
    bool _disposed;

    /// <summary>An environment whose <c>native</c> table holds what <paramref name="config"/> exposes.</summary>
    public LuaEnv(GenConfig config)
    {
        _lua = new KeraLua.Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        _b = new ScriptBinding(_lua.Handle, config);
        var L = _lua.Handle;
        long inUse = _lua.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024L + _lua.GarbageCollector(KeraLua.LuaGC.Countb, 0);
        _memory = ScriptMemory.Install(_b, inUse);
        _b.Memory = _memory;
        _memory.Limit = DefaultMemoryLimit;
        lua_rawgeti(L, RegistryIndex, 2);
        Global = _b.TableAt(L, -1);
        Pop(L, 1);
    }

    internal ScriptBinding Binding => _b;

    /// <summary>The longest one call from native code into Lua may run, in wall time, by default.</summary>
    public static readonly TimeSpan DefaultCallTimeLimit = TimeSpan.FromSeconds(5);

    /// <summary>The longest one call from native code into Lua (a behaviour's update, a callback, a chunk) may run
    /// before a Lua error stops it; zero lets scripts run for ever.</summary>
    public TimeSpan CallTimeLimit
    {
        get => _b.Watchdog.Limit;
        set => _b.Watchdog.Limit = value;
    }

    /// <summary>The time the call into the scripts running on this thread may still take before it is stopped
    /// (zero once it is overdue); null outside a call into the scripts, or when calls have no limit. A native
    /// function that waits bounds its wait by it.</summary>
    public static TimeSpan? CallTimeLeft => CallWatchdog.TimeLeftOnThisThread;

    /// <summary>The memory scripts may take by default.</summary>
    public const long DefaultMemoryLimit = 512L << 20;

    /// <summary>Bytes of memory the scripts may take: past it an allocation in a script fails as Lua's "not enough
    /// memory" error; zero for no limit. The host's own functions are served past it.</summary>
    public long MemoryLimit
    {
        get => _memory.Limit;
        set => _memory.Limit = value;
    }

    /// <summary>Bytes the Lua state holds now, and the most it has held.</summary>
    public (long Now, long Peak) MemoryUse => (_memory.Used, _memory.Peak);

    /// <summary>The raw state, for native modules written against the Lua C API.</summary>
    internal KeraLua.Lua State => _lua;

    public LuaTable Global { get; }

    /// <summary>Receives each line a script prints (by default the engine log).</summary>
    public Action<string> Print
    {
        get => _b.Print;
        set => _b.Print = value;
    }

    /// <summary>Registers a module that require finds by name before any loader. The opener runs as a Lua C function;
    /// an exception it throws becomes a Lua error of the require.</summary>
    public void AddBuiltin(string name, KeraLua.LuaFunction opener)
    {
        var L = Check();
        var member = new FuncMember((_, L) => opener(L));
        int top = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, 2);
        GetField(L, -1, "package");
        GetField(L, -1, "preload");
        _b.PushPrelude(L, "safe");
        NativeDispatch.PushClosure(L, _b, member);
        _b.ProtectedCall(L, 1, 1);
        SetField(L, -2, name);
        lua_settop(L, top);
    }

    /// <summary>Pushes onto L a Lua function that runs f, for the tables of native modules. An exception f throws
    /// becomes a Lua error of its caller; f itself must not raise Lua errors (lua_error, luaL_check*), since those
    /// would jump across managed frames.</summary>
    public void PushFunction(IntPtr L, KeraLua.LuaFunction f)
    {
        Check();
        _b.PushPrelude(L, "safe");
        NativeDispatch.PushClosure(L, _b, new FuncMember((_, state) => f(state)));
        _b.ProtectedCall(L, 1, 1);
    }

    /// <summary>Adds a source of modules for require, asked after the built-in modules and the earlier loaders
    /// (or, with <paramref name="first"/>, before the earlier loaders).</summary>
    public void AddLoader(CustomLoader loader, bool first = false)
    {
        Check();
        if (first) _b.Loaders.Insert(0, loader);
        else _b.Loaders.Add(loader);
    }

    /// <summary>Forgets every module require has loaded, except the standard libraries and the built-in modules,
    /// so the next require runs the module's text again.</summary>
    public void ForgetLoadedModules() => DoString("""
        local keep = { _G = true, package = true, coroutine = true, table = true, string = true, math = true,
                       utf8 = true, os = true, debug = true }
        for name in pairs(package.loaded) do
          if not keep[name] and package.preload[name] == nil then package.loaded[name] = nil end
        end
        """, "=forget");

    public object?[] DoString(string chunk, string chunkName = "chunk", LuaTable? env = null) =>
        DoString(Encoding.UTF8.GetBytes(chunk), chunkName, env);

    /// <summary>Runs a text chunk in the global table, or with env as its globals; returns its results.
    /// A compile or run error throws <see cref="LuaScriptException"/> carrying the Lua traceback.</summary>
    public unsafe object?[] DoString(byte[] chunk, string chunkName = "chunk", LuaTable? env = null)
    {
        var L = Check();
        int top = lua_gettop(L);
        if (LoadText(L, chunk, chunkName) != Ok)
        {
            var message = LuaApi.ToString(L, -1) ?? "cannot load " + chunkName;
            lua_settop(L, top);
            throw new LuaScriptException(message);
        }
        if (env != null)
        {
            env.Push(L);
            lua_setupvalue(L, -2, 1);
        }
        int n = _b.ProtectedCall(L, 0, -1);
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = _b.ToObject(L, top + 1 + i);
        lua_settop(L, top);
        return results;
    }

    public LuaTable NewTable()
    {
        var L = Check();
        lua_createtable(L, 0, 0);
        var t = _b.TableAt(L, -1);
        Pop(L, 1);
        return t;
    }

    /// <summary>Periodic housekeeping: drops references native code let go of and runs one garbage-collection step.</summary>
    public void Tick()
    {
        var L = Check();
        TickCount++;
        _b.DrainReleased(L);
        _lua.GarbageCollector(KeraLua.LuaGC.Step, 0);
    }

    internal int TickCount { get; private set; }

    IntPtr Check()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _b.CallState;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _b.Watchdog.Dispose();
        _lua.Dispose();
        _memory.Dispose();
        _b.Close();
    }
}
