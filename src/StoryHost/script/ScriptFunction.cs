using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>A Lua function held by native code; calling it runs the script, and its errors come back as
/// <see cref="LuaScriptException"/> with the Lua traceback.</summary>
public sealed class ScriptFunction
{
    readonly ScriptBinding _b;
    readonly int _ref;
    readonly int _id;
    Type? _delegateType;
    Delegate? _delegate;
    Dictionary<Type, Delegate>? _more;

    internal ScriptFunction(ScriptBinding b, int reference, int id)
    {
        _b = b;
        _ref = reference;
        _id = id;
    }

    ~ScriptFunction() => _b.QueueRelease(_ref, _id);

    internal void Push(IntPtr L) => lua_rawgeti(L, RegistryIndex, _ref);

    /// <summary>Calls without arguments, ignoring results.</summary>
    public void Invoke()
    {
        var L = Begin(0);
        Push(L);
        int top = lua_gettop(L) - 1;
        _b.ProtectedCall(L, 0, 0);
        lua_settop(L, top);
    }

    /// <summary>Calls with the given arguments and returns every result.</summary>
    public object?[] Call(params object?[] args)
    {
        var L = Begin(args.Length);
        int top = lua_gettop(L);
        Push(L);
        foreach (var a in args) _b.Push(L, a);
        int n = _b.ProtectedCall(L, args.Length, -1);
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = _b.ToObject(L, top + 1 + i);
        lua_settop(L, top);
        return results;
    }

    internal object? CallFirst(object?[] args)
    {
        var L = Begin(args.Length);
        int top = lua_gettop(L);
        Push(L);
        foreach (var a in args) _b.Push(L, a);
        _b.ProtectedCall(L, args.Length, 1);
        var result = _b.ToObject(L, -1);
        lua_settop(L, top);
        return result;
    }

    IntPtr Begin(int args)
    {
        if (_b.Closed) throw new ObjectDisposedException(nameof(LuaEnv));
        var L = _b.CallState;
        if (lua_checkstack(L, args + 8) == 0) throw new LuaScriptException("Lua stack overflow");
        return L;
    }

    public override string ToString() => "function";

    /// <summary>A delegate of type T that calls this function; the same function gives the same delegate, so it can be
    /// removed from an event it was added to.</summary>
    public T As<T>() where T : Delegate => (T)As(typeof(T));

    internal Delegate As(Type t)
    {
        if (_delegateType == t) return _delegate!;
        if (_delegateType == null)
        {
            _delegateType = t;
            return _delegate = DelegateFactory.Make(t, this);
        }
        _more ??= [];
        if (!_more.TryGetValue(t, out var d)) _more[t] = d = DelegateFactory.Make(t, this);
        return d;
    }
}
