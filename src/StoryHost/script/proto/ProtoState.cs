using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>What the protocol-buffer modules keep for one Lua state: the current types (which pb.state swaps, with the
/// hooks set on them), the options and default tables (which stay when it does), the buffers and slices scripts hold,
/// and the module tables. Found through the state's registry; dropped when the state closes.</summary>
internal sealed unsafe class ProtoState
{
    const string RegistryKey = "storyhost.proto";
    const string CurrentKey = "storyhost.proto.current";
    const ulong Magic = 0x50524F544F554431; // marks the userdata of buffers, slices and type states

    static readonly object _lock = new();
    static ProtoState?[] _states = new ProtoState?[16];

    public readonly int Id;
    readonly ProtoWriter _scratch = new();
    bool _scratchBusy;

    readonly Dictionary<long, object> _objects = [];
    long _nextObject = 1;
    int _modulesRef, _bufferMtRef, _sliceMtRef, _stateMtRef, _dataRef;
    ProtoSchema? _schema;

    /// <summary>The current types: an empty set is made on first use, and again after a script dropped them.</summary>
    public ProtoSchema Schema => _schema ??= new ProtoSchema();
    public readonly ProtoOptions Options = new();

    /// <summary>Types whose default table a script set itself; the others are remade when the types change.</summary>
    public readonly HashSet<string> DefaultsSet = [];
    ProtoSchema? _defaultsSchema;
    int _defaultsGeneration;

    /// <summary>Whether "*array" or "*map" metatables were set, so decoding asks Lua for them only then.</summary>
    public bool ArrayMetatable, MapMetatable;

    ProtoState(int id) => Id = id;

    public static ProtoState? ById(int id)
    {
        var states = _states;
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
        lock (_lock)
        {
            int id = Array.IndexOf(_states, null);
            if (id < 0)
            {
                id = _states.Length;
                var grown = new ProtoState?[id * 2];
                Array.Copy(_states, grown, id);
                _states = grown;
            }
            s = new ProtoState(id);
            _states[id] = s;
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
        if (PCall(L, 2, 4, 0) != Ok) throw new ProtoError(LuaApi.ToString(L, -1) ?? "cannot open the proto modules");
        _stateMtRef = luaL_ref(L, RegistryIndex);
        _sliceMtRef = luaL_ref(L, RegistryIndex);
        _bufferMtRef = luaL_ref(L, RegistryIndex);
        _modulesRef = luaL_ref(L, RegistryIndex);
        lua_createtable(L, 0, 3);
        foreach (var key in (ReadOnlySpan<string>)["hooks", "enchooks", "defaults"])
        {
            lua_createtable(L, 0, 0);
            SetField(L, -2, key);
        }
        _dataRef = luaL_ref(L, RegistryIndex);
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
        lock (_lock)
        {
            if (ById(Id) == this) _states[Id] = null;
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
        lua_rawgeti(L, RegistryIndex, o switch { ProtoBuffer => _bufferMtRef, ProtoSlice => _sliceMtRef, _ => _stateMtRef });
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

    /// <summary>pb.state: pushes the current types as a pb.State (nil when a script dropped them and nothing made new
    /// ones yet); with a state (or nil) given, makes that current.</summary>
    public void SwapSchema(IntPtr L, bool set, int idx)
    {
        // the userdata of the current types is made when a script first asks for it; the registry keeps it while current
        if (_schema != null && GetField(L, RegistryIndex, CurrentKey) == TNil)
        {
            Pop(L, 1);
            PushObject(L, _schema);
            lua_pushvalue(L, -1);
            SetField(L, RegistryIndex, CurrentKey);
        }
        else if (_schema == null) lua_pushnil(L);
        if (!set) return;
        ProtoSchema? next = null;
        if (lua_type(L, idx) != TNil)
            next = ObjectAt<ProtoSchema>(L, idx) ?? throw LuaArgs.BadArgument(idx, "state", "pb.State expected, got " + LuaArgs.TypeName(L, idx));
        if (next == null) lua_pushnil(L);
        else lua_pushvalue(L, idx);
        SetField(L, RegistryIndex, CurrentKey);
        _schema = next;
    }

    /// <summary>Pushes the table of the current types' hooks of one kind ("hooks" or "enchooks"), made on first use:
    /// hooks belong to the types they were set on, so a state pb.state swaps in has its own.</summary>
    public void PushHooks(IntPtr L, string kind)
    {
        PushData(L, kind);
        lua_pushinteger(L, Schema.Id);
        if (lua_rawget(L, -2) != TTable)
        {
            Pop(L, 1);
            lua_createtable(L, 0, 0);
            lua_pushinteger(L, Schema.Id);
            lua_pushvalue(L, -2);
            lua_rawset(L, -4);
        }
        lua_rotate(L, -2, 1);
        Pop(L, 1);
    }

    /// <summary>Pushes one of the Lua tables of hooks and defaults: "hooks", "enchooks" (each by types' id) or "defaults".</summary>
    public void PushData(IntPtr L, string key)
    {
        lua_rawgeti(L, RegistryIndex, _dataRef);
        GetField(L, -1, key);
        lua_rotate(L, -2, 1);
        Pop(L, 1);
    }

    /// <summary>The scratch writer for an encoding into a fresh string; a new one when a hook encodes inside an encoding.</summary>
    public ProtoWriter RentWriter()
    {
        if (_scratchBusy) return new ProtoWriter();
        _scratchBusy = true;
        _scratch.Clear();
        return _scratch;
    }

    public void ReturnWriter(ProtoWriter w)
    {
        if (ReferenceEquals(w, _scratch)) _scratchBusy = false;
    }

    /// <summary>Pushes the table of a type's default values that pb.defaults gives and use_default_metatable sets as
    /// the metatable of decoded tables (its __index is itself); made once per type until the types change.</summary>
    public void PushDefaults(IntPtr L, ProtoType t)
    {
        PushData(L, "defaults");
        if (_defaultsSchema != _schema || _defaultsGeneration != Schema.Generation)
        {
            // types were loaded, cleared or swapped: keep what scripts set, remake the rest on demand
            lua_createtable(L, 0, 0);
            foreach (var name in DefaultsSet.Append("*array").Append("*map"))
            {
                PushString(L, name);
                lua_pushvalue(L, -1);
                lua_rawget(L, -4);
                lua_rawset(L, -3);
            }
            lua_copy(L, -1, -2);
            Pop(L, 1);
            lua_rawgeti(L, RegistryIndex, _dataRef);
            lua_pushvalue(L, -2);
            SetField(L, -2, "defaults");
            Pop(L, 1);
            _defaultsSchema = _schema;
            _defaultsGeneration = Schema.Generation;
        }
        PushString(L, t.FullName);
        if (lua_rawget(L, -2) != TTable)
        {
            Pop(L, 1);
            PushDefaultsTable(L, t);
            lua_pushvalue(L, -1);
            SetField(L, -2, "__index");
            PushString(L, t.FullName);
            lua_pushvalue(L, -2);
            lua_rawset(L, -4);
        }
        lua_rotate(L, -2, 1);
        Pop(L, 1);
    }

    /// <summary>Pushes a new table of the default values of a type's singular scalar fields.</summary>
    void PushDefaultsTable(IntPtr L, ProtoType t)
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

    /// <summary>Calls the hook of a type from the current state's table <paramref name="kind"/> ("hooks" or "enchooks")
    /// on the value at <paramref name="vi"/>; a result that is not nil takes the value's place there.</summary>
    public void CallHook(IntPtr L, string kind, ProtoType t, int vi)
    {
        vi = lua_absindex(L, vi);
        PushHooks(L, kind);
        PushString(L, t.FullName);
        if (lua_rawget(L, -2) != TFunction)
        {
            Pop(L, 2);
            return;
        }
        lua_pushvalue(L, vi);
        if (PCall(L, 1, 1, 0) != Ok)
        {
            var message = LuaApi.ToString(L, -1) ?? "error in a hook";
            Pop(L, 2);
            throw new ProtoError(message);
        }
        if (lua_type(L, -1) != TNil) lua_copy(L, -1, vi);
        Pop(L, 2);
    }
}
