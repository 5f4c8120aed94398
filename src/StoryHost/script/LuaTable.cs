using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>A Lua table held by native code. Reads and writes go through the table's metatable, as in a script.</summary>
public sealed class LuaTable : IDisposable
{
    readonly ScriptBinding _b;
    int _ref;

    internal LuaTable(ScriptBinding b, int reference)
    {
        _b = b;
        _ref = reference;
    }

    ~LuaTable()
    {
        if (_ref != 0) _b.QueueRelease(_ref);
    }

    internal void Push(IntPtr L)
    {
        if (_ref == 0) throw new ObjectDisposedException(nameof(LuaTable));
        lua_rawgeti(L, RegistryIndex, _ref);
    }

    IntPtr State => _b.Closed ? throw new ObjectDisposedException(nameof(LuaEnv)) : _b.CallState;

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? Get(string key)
    {
        var L = State;
        int top = lua_gettop(L);
        _b.PushPrelude(L, "get");
        Push(L);
        PushString(L, key);
        _b.ProtectedCall(L, 2, 1);
        var v = _b.ToObject(L, -1);
        lua_settop(L, top);
        return v;
    }

    public T? Get<T>(string key) => (T?)StackCodec.ConvertTo(Get(key), typeof(T));

    public void Set(string key, object? value)
    {
        var L = State;
        int top = lua_gettop(L);
        _b.PushPrelude(L, "set");
        Push(L);
        PushString(L, key);
        _b.Push(L, value);
        _b.ProtectedCall(L, 3, 0);
        lua_settop(L, top);
    }

    /// <summary>The field as a function, or null when it is absent or not a function.</summary>
    public ScriptFunction? GetFunction(string key) => Get(key) as ScriptFunction;

    /// <summary>The field as a parameterless callback, or null when it is absent or not a function.</summary>
    public Action? GetAction(string key) => GetFunction(key)?.As<Action>();

    public void SetMetaTable(LuaTable? metatable)
    {
        var L = State;
        Push(L);
        if (metatable == null) lua_pushnil(L);
        else metatable.Push(L);
        lua_setmetatable(L, -2);
        Pop(L, 1);
    }

    public override string ToString() => "table";

    /// <summary>Releases the handle; the table lives on while Lua still references it.</summary>
    public void Dispose()
    {
        if (_ref == 0) return;
        if (!_b.Closed) luaL_unref(_b.CallState, RegistryIndex, _ref);
        _ref = 0;
        GC.SuppressFinalize(this);
    }
}
