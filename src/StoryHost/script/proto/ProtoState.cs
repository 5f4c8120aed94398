using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>What the protocol-buffer modules keep for one Lua state: the loaded types, the options, the buffers and
/// slices scripts hold, and the module tables. Found through the state's registry; dropped when the state closes.</summary>
internal sealed unsafe class ProtoState
{
    const string RegistryKey = "storyhost.proto";
    const ulong Magic = 0x50524F544F554431; // marks the userdata of buffers and slices

    static readonly object Lock = new();
    static ProtoState?[] s_states = new ProtoState?[16];

    public readonly int Id;
    public readonly ProtoSchema Schema = new();
    public readonly ProtoOptions Options = new();
    public readonly ProtoWriter Scratch = new();

    readonly Dictionary<long, object> _objects = [];
    long _nextObject = 1;
    int _modulesRef, _bufferMtRef, _sliceMtRef, _defaultsRef = -1, _defaultsGeneration = -1;

    ProtoState(int id) => Id = id;

    public static ProtoState? ById(int id)
    {
        var states = s_states;
        return (uint)id < (uint)states.Length ? states[id] : null;
    }

    /// <summary>The state of this Lua state, made (with its module tables) on first use.</summary>
    public static ProtoState Of(IntPtr L)
    {
        GetField(L, RegistryIndex, RegistryKey);
        if (lua_type(L, -1) == TNumber && ById((int)lua_tointegerx(L, -1, null)) is { } found)
        {
            Pop(L, 1);
            return found;
        }
        Pop(L, 1);
        ProtoState s;
        lock (Lock)
        {
            int id = Array.IndexOf(s_states, null);
            if (id < 0)
            {
                id = s_states.Length;
                var grown = new ProtoState?[id * 2];
                Array.Copy(s_states, grown, id);
                s_states = grown;
            }
            s = new ProtoState(id);
            s_states[id] = s;
        }
        lua_pushinteger(L, s.Id);
        SetField(L, RegistryIndex, RegistryKey);
        s.Open(L);
        return s;
    }

    void Open(IntPtr L)
    {
        int top = lua_gettop(L);
        // the state goes when the Lua state closes: a userdata in the registry whose finalizer releases it
        lua_newuserdatauv(L, 8, 0);
        lua_createtable(L, 0, 1);
        ProtoCall.Push(L, this, ProtoFunctions.CloseId);
        SetField(L, -2, "__gc");
        lua_setmetatable(L, -2);
        SetField(L, RegistryIndex, RegistryKey + ".sentinel");

        if (LoadText(L, System.Text.Encoding.UTF8.GetBytes(ProtoGlue.Source), "=proto") != Ok)
            throw new ProtoError(LuaApi.ToString(L, -1) ?? "cannot load the proto modules");
        lua_pushlightuserdata(L, NativeDispatch.ErrorMarker);
        lua_createtable(L, 0, ProtoFunctions.All.Length);
        foreach (var (name, id) in ProtoFunctions.All)
        {
            ProtoCall.Push(L, this, id);
            SetField(L, -2, name);
        }
        if (PCall(L, 2, 3, 0) != Ok) throw new ProtoError(LuaApi.ToString(L, -1) ?? "cannot open the proto modules");
        _sliceMtRef = luaL_ref(L, RegistryIndex);
        _bufferMtRef = luaL_ref(L, RegistryIndex);
        _modulesRef = luaL_ref(L, RegistryIndex);
        lua_settop(L, top);
    }

    /// <summary>Pushes one of the module tables ("pb", "io", "buffer", "slice", "conv", "protoc").</summary>
    public void PushModule(IntPtr L, string name)
    {
        lua_rawgeti(L, RegistryIndex, _modulesRef);
        GetField(L, -1, name);
        lua_rotate(L, -2, -1);
        Pop(L, 1);
    }

    public void Close()
    {
        lock (Lock)
        {
            if (ById(Id) == this) s_states[Id] = null;
        }
        _objects.Clear();
    }

    /// <summary>Pushes a new userdata for a buffer or slice, with the metatable of its kind.</summary>
    public void PushObject(IntPtr L, object o)
    {
        long id = _nextObject++;
        _objects[id] = o;
        var p = (ulong*)lua_newuserdatauv(L, 16, 0);
        p[0] = Magic;
        p[1] = (ulong)id;
        lua_rawgeti(L, RegistryIndex, o is ProtoBuffer ? _bufferMtRef : _sliceMtRef);
        lua_setmetatable(L, -2);
    }

    public T? ObjectAt<T>(IntPtr L, int idx) where T : class
    {
        if (lua_type(L, idx) != TUserData || lua_rawlen(L, idx) != 16) return null;
        var p = (ulong*)lua_touserdata(L, idx);
        if (p[0] != Magic) return null;
        return _objects.GetValueOrDefault((long)p[1]) as T;
    }

    public void FreeObject(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TUserData || lua_rawlen(L, idx) != 16) return;
        var p = (ulong*)lua_touserdata(L, idx);
        if (p[0] == Magic) _objects.Remove((long)p[1]);
    }

    public int LiveObjects => _objects.Count;

    /// <summary>Pushes the metatable that serves a type's default values to a decoded table (made once per type).</summary>
    public void PushDefaultsMetatable(IntPtr L, ProtoType t)
    {
        if (_defaultsRef < 0 || _defaultsGeneration != Schema.Generation)
        {
            if (_defaultsRef >= 0) luaL_unref(L, RegistryIndex, _defaultsRef);
            lua_createtable(L, 0, 0);
            _defaultsRef = luaL_ref(L, RegistryIndex);
            _defaultsGeneration = Schema.Generation;
        }
        lua_rawgeti(L, RegistryIndex, _defaultsRef);
        PushString(L, t.FullName);
        if (lua_rawget(L, -2) != TTable)
        {
            Pop(L, 1);
            lua_createtable(L, 0, 1);
            PushDefaultsTable(L, t);
            SetField(L, -2, "__index");
            PushString(L, t.FullName);
            lua_pushvalue(L, -2);
            lua_rawset(L, -4);
        }
        lua_rotate(L, -2, -1);
        Pop(L, 1);
    }

    /// <summary>Pushes a table of the default values of a type's singular scalar fields.</summary>
    public void PushDefaultsTable(IntPtr L, ProtoType t)
    {
        lua_createtable(L, 0, t.Fields.Length);
        foreach (var f in t.Fields)
        {
            if (f.Repeated || f.InOneof || f.Proto3Optional) continue;
            ProtoEncoder.PushName(L, f);
            if (ProtoDefaults.Push(L, Schema, Options, f, t.IsProto3)) lua_rawset(L, -3);
            else Pop(L, 1);
        }
    }
}
