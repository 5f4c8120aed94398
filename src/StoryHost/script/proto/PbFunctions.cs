using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>The main module: loading descriptor sets, encoding and decoding, and questions about the loaded types.</summary>
internal static unsafe class PbFunctions
{
    public static void AddTo(Action<string, ProtoFunction> add)
    {
        add("pb_load", Load);
        add("pb_loadfile", static (s, L) => Nothing(L, "pb.loadfile: scripts have no file access; pass the descriptor bytes to pb.load"));
        add("pb_encode", Encode);
        add("pb_decode", Decode);
        add("pb_clear", Clear);
        add("pb_type", Type);
        add("pb_typelist", TypeList);
        add("pb_field", Field);
        add("pb_fieldlist", FieldList);
        add("pb_enum", Enum);
        add("pb_defaults", Defaults);
        add("pb_option", Option);
        add("pb_tohex", ToHex);
        add("pb_fromhex", FromHex);
        add("pb_typefmt", TypeFmt);
    }

    public static int Nothing(IntPtr L, string message)
    {
        lua_settop(L, 0);
        lua_pushnil(L);
        PushString(L, message);
        return 2;
    }

    static ProtoType CheckType(ProtoState s, IntPtr L, string fn)
    {
        var name = LuaArgs.CheckText(L, 1, fn);
        return s.Schema.Find(name) is { IsEnum: false } t ? t
            : throw LuaArgs.BadArgument(1, fn, $"type '{name}' does not exists");
    }

    static int Load(ProtoState s, IntPtr L)
    {
        var data = LuaArgs.CheckBytes(L, 1, "load");
        bool ok = s.Schema.Load(data, out int at);
        LuaArgs.PushBool(L, ok);
        lua_pushinteger(L, at + 1);
        return 2;
    }

    static int Encode(ProtoState s, IntPtr L)
    {
        var t = CheckType(s, L, "encode");
        if (lua_type(L, 2) != TTable) throw LuaArgs.BadArgument(2, "encode", "table expected, got " + LuaArgs.TypeName(L, 2));
        var buffer = LuaArgs.IsNoneOrNil(L, 3) ? null
            : s.ObjectAt<ProtoBuffer>(L, 3) ?? throw LuaArgs.BadArgument(3, "encode", "buffer expected, got " + LuaArgs.TypeName(L, 3));
        var w = buffer?.Writer ?? s.Scratch;
        if (buffer == null) w.Clear();
        new ProtoEncoder(s, L, w).Message(2, t);
        if (buffer != null) lua_pushvalue(L, 3);
        else PushBytes(L, w.Written);
        return 1;
    }

    static int Decode(ProtoState s, IntPtr L)
    {
        var t = CheckType(s, L, "decode");
        ReadOnlySpan<byte> data = default;
        if (!LuaArgs.IsNoneOrNil(L, 2)) data = LuaArgs.CheckBytes(L, 2, "decode");
        if (lua_type(L, 3) == TTable) lua_pushvalue(L, 3);
        else lua_createtable(L, 0, t.Fields.Length);
        int ti = lua_gettop(L);
        var r = new ProtoReader(data);
        new ProtoDecoder(s, L).Message(ti, t, ref r);
        lua_settop(L, ti);
        return 1;
    }

    static int Clear(ProtoState s, IntPtr L)
    {
        if (LuaArgs.IsNoneOrNil(L, 1)) s.Schema.Clear();
        else s.Schema.Remove(LuaArgs.CheckText(L, 1, "clear"));
        return 0;
    }

    static int Type(ProtoState s, IntPtr L)
    {
        var t = s.Schema.Find(LuaArgs.CheckText(L, 1, "type"));
        if (t == null) return 0;
        PushString(L, t.FullName);
        PushString(L, t.Basename);
        PushString(L, t.Kind);
        return 3;
    }

    static int TypeList(ProtoState s, IntPtr L)
    {
        lua_createtable(L, 0, 0);
        long i = 0;
        foreach (var t in s.Schema.Types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            PushString(L, t.FullName);
            lua_rawseti(L, -2, ++i);
        }
        return 1;
    }

    static ProtoField? FindField(ProtoType t, IntPtr L, int idx)
    {
        if (lua_type(L, idx) == TNumber) return t.ByNumber.GetValueOrDefault((int)LuaArgs.CheckInteger(L, idx, "field"));
        var name = LuaArgs.CheckText(L, idx, "field");
        return t.ByName.GetValueOrDefault(name);
    }

    /// <summary>name, number, type, default, label ("optional", "repeated" or "packed"), and for a oneof member the
    /// oneof's name and index.</summary>
    static int Field(ProtoState s, IntPtr L)
    {
        var t = s.Schema.Find(LuaArgs.CheckText(L, 1, "field"));
        if (t == null || t.IsEnum) return 0;
        var f = FindField(t, L, 2);
        if (f == null) return 0;
        PushString(L, f.Name);
        lua_pushinteger(L, f.Number);
        PushString(L, f.TypeName ?? WireKind.Name(f.Type));
        PushString(L, f.DefaultText);
        PushString(L, f.Repeated ? (f.Packed ? "packed" : "repeated") : "optional");
        if (!f.InOneof) return 5;
        PushString(L, f.OneofName);
        lua_pushinteger(L, f.OneofIndex);
        return 7;
    }

    static int FieldList(ProtoState s, IntPtr L)
    {
        var t = s.Schema.Find(LuaArgs.CheckText(L, 1, "fields"));
        lua_createtable(L, 0, 0);
        if (t == null || t.IsEnum) return 1;
        long i = 0;
        foreach (var f in t.Fields)
        {
            PushString(L, f.Name);
            lua_rawseti(L, -2, ++i);
        }
        return 1;
    }

    static int Enum(ProtoState s, IntPtr L)
    {
        var t = s.Schema.Find(LuaArgs.CheckText(L, 1, "enum"));
        if (t == null || !t.IsEnum) return 0;
        if (lua_type(L, 2) == TNumber)
        {
            if (!t.NameByValue.TryGetValue((int)LuaArgs.CheckInteger(L, 2, "enum"), out var name)) return 0;
            PushString(L, name);
            return 1;
        }
        if (!t.ValueByName.TryGetValue(LuaArgs.CheckText(L, 2, "enum"), out var v)) return 0;
        lua_pushinteger(L, v);
        return 1;
    }

    static int Defaults(ProtoState s, IntPtr L)
    {
        var t = CheckType(s, L, "defaults");
        s.PushDefaultsTable(L, t);
        return 1;
    }

    static int Option(ProtoState s, IntPtr L)
    {
        var name = LuaArgs.CheckText(L, 1, "option");
        if (!s.Options.Set(name)) throw LuaArgs.BadArgument(1, "option", $"invalid option '{name}'");
        return 0;
    }

    static int ToHex(ProtoState s, IntPtr L)
    {
        var data = LuaArgs.CheckBytes(L, 1, "tohex");
        var (start, count) = ProtoPack.Range(L, 2, data.Length, "tohex");
        PushString(L, ProtoPack.ToHex(data.Slice(start, count)));
        return 1;
    }

    static int FromHex(ProtoState s, IntPtr L)
    {
        PushBytes(L, ProtoPack.FromHex(LuaArgs.CheckBytes(L, 1, "fromhex")));
        return 1;
    }

    static int TypeFmt(ProtoState s, IntPtr L)
    {
        var name = LuaArgs.CheckText(L, 1, "typefmt");
        int type = WireKind.ByName(name);
        PushString(L, type != 0 ? WireKind.Format(type) : s.Schema.Find(name) is { } t ? (t.IsEnum ? "v" : "s") : "!");
        return 1;
    }
}
