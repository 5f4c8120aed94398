/*
 * Builds the Lua tables behind exposed types and answers require. PushHandle and InlineMetatable
 * ask InstanceMetatable for a type's metatable, whose registry reference is kept in _instanceMts
 * so that later requests skip the build. Resolve and Find run from Lua through NativeDispatch
 * closures. InstanceMetatable and Resolve both push a prelude function and then its arguments, so
 * the push order and the count given to ProtectedCall must change together with the prelude's Lua
 * code.
 */
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>The class tables: the metatable of an exposed type's handles, its native.Name table, and the content searcher.</summary>
internal sealed unsafe partial class ScriptBinding
{
    int InstanceMetatable(IntPtr L, TypeBinding t)
    {
        if (_instanceMts.TryGetValue(t.Index, out var r)) return r;
        lua_checkstack(L, 32);
        PushPrelude(L, "instance");
        lua_createtable(L, 0, 12);
        // an inline value holds no handle to give back, and a finalizer would slow the collection of every one
        if (InlineValue.IdOf(t.Type) == 0)
        {
            NativeDispatch.PushClosure(L, this, _gcMember);
            SetField(L, -2, "__gc");
        }
        NativeDispatch.PushClosure(L, this, _toStringMember);
        SetField(L, -2, "__tostring");
        if (t.Type.IsValueType)
        {
            // Two pushes of equal structs give two userdata, which Lua calls different unless __eq
            // compares the values.
            NativeDispatch.PushClosure(L, this, _equalsMember);
            SetField(L, -2, "__eq");
        }
        if (t.Type.IsEnum)
        {
            // Lua answers > and >= by swapping the operands of these two, so no more are needed.
            NativeDispatch.PushClosure(L, this, _lessThanMember);
            SetField(L, -2, "__lt");
            NativeDispatch.PushClosure(L, this, _lessEqualMember);
            SetField(L, -2, "__le");
        }
        // Comes after the defaults, so an operator with the same name, such as __eq, replaces the
        // one set above.
        foreach (var (name, m) in t.Operators)
        {
            NativeDispatch.PushClosure(L, this, m);
            SetField(L, -2, name);
        }
        // luaL_ref pops what it stores; the copy leaves the metatable on the stack as the
        // prelude's first argument.
        lua_pushvalue(L, -1);
        r = luaL_ref(L, RegistryIndex);
        PushString(L, t.Name);
        PushMembers(L, t.Methods);
        PushArities(L, t.Methods);
        PushMembers(L, t.Getters);
        PushMembers(L, t.Setters);
        PushEvents(L, t.Events);
        ProtectedCall(L, 7, 0);
        // Reached only if the prelude call did not throw, so a failed build is not cached.
        _instanceMts[t.Index] = r;
        return r;
    }

    void PushMembers(IntPtr L, Dictionary<string, NativeMember> members)
    {
        lua_createtable(L, 0, members.Count);
        foreach (var (name, m) in members)
        {
            NativeDispatch.PushClosure(L, this, m);
            SetField(L, -2, name);
        }
    }

    static void PushArities(IntPtr L, Dictionary<string, NativeMember> members)
    {
        lua_createtable(L, 0, members.Count);
        foreach (var (name, m) in members)
        {
            // A member without an Arity gets no entry, which Lua reads as nil.
            if (m is not MethodGroup { Arity: { } n }) continue;
            lua_pushinteger(L, n);
            SetField(L, -2, name);
        }
    }

    void PushEvents(IntPtr L, Dictionary<string, (NativeMember add, NativeMember remove)> events)
    {
        lua_createtable(L, 0, events.Count);
        foreach (var (name, e) in events)
        {
            // Slot 1 adds a handler and slot 2 removes it.
            lua_createtable(L, 2, 0);
            NativeDispatch.PushClosure(L, this, e.add);
            lua_rawseti(L, -2, 1);
            NativeDispatch.PushClosure(L, this, e.remove);
            lua_rawseti(L, -2, 2);
            SetField(L, -2, name);
        }
    }

    /// <summary>native.Name: builds the class table of an exposed type, or nil.</summary>
    int Resolve(IntPtr L)
    {
        var t = StackCodec.ReadString(this, L, 1) is { } name ? Registry.ForName(name) : null;
        if (t == null) return 0;
        lua_checkstack(L, 32);
        PushPrelude(L, "static");
        PushString(L, t.Name);
        PushMembers(L, t.StaticMethods);
        PushArities(L, t.StaticMethods);
        PushMembers(L, t.StaticGetters);
        PushMembers(L, t.StaticSetters);
        PushEvents(L, t.StaticEvents);
        lua_createtable(L, 0, t.Constants.Count);
        foreach (var (k, v) in t.Constants)
        {
            Push(L, v);
            SetField(L, -2, k);
        }
        if (t.Constructor != null)
        {
            NativeDispatch.PushClosure(L, this, t.Constructor);
            if (t.Constructor.Arity is { } n) lua_pushinteger(L, n);
            else lua_pushnil(L);
        }
        else
        {
            // Two nils take the places of constructor and arity, so the argument count stays at
            // nine.
            lua_pushnil(L);
            lua_pushnil(L);
        }
        ProtectedCall(L, 9, 1);
        return 1;
    }

    /// <summary>The content searcher of require: asks each loader in turn.</summary>
    int Find(IntPtr L)
    {
        var name = StackCodec.ReadString(this, L, 1) ?? "";
        foreach (var loader in Loaders)
        {
            // A loader may rewrite path, so each gets a fresh copy of the name asked for.
            var path = name;
            if (loader(ref path) is not { } bytes) continue;
            PushBytes(L, bytes);
            PushString(L, path + ".lua.txt");
            return 2;
        }
        return 0;
    }
}
