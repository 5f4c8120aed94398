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
        add("pb_pack", Pack);
        add("pb_unpack", Unpack);
        add("pb_clear", Clear);
        add("pb_type", Type);
        add("pb_nexttype", NextType);
        add("pb_field", Field);
        add("pb_nextfield", NextField);
        add("pb_fieldlist", FieldList);
        add("pb_enum", Enum);
        add("pb_defaults", Defaults);
        add("pb_hook", static (s, L) => Hook(s, L, "hooks", "hook", s.Schema.DecodeHooked));
        add("pb_encode_hook", static (s, L) => Hook(s, L, "enchooks", "encode_hook", s.Schema.EncodeHooked));
        add("pb_state", static (s, L) => { s.SwapSchema(L, lua_gettop(L) > 0, 1); return 1; });
        add("state_free", static (s, L) => { s.FreeObject(L, 1); return 0; });
        add("pb_option", Option);
        add("pb_tohex", ToHex);
        add("pb_fromhex", FromHex);
        add("pb_typefmt", TypeFmt);
    }

    /// <summary>
    /// Answers a refused call in the Lua manner, nil and a message, instead of raising an error;
    /// the io functions use it too.
    /// </summary>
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
        // The pattern rejects null and enums alike, so an enum's name gets the same message as an
        // unknown one.
        return s.Schema.Find(name) is { IsEnum: false } t ? t
            : throw LuaArgs.BadArgument(1, fn, $"type '{name}' does not exists");
    }

    static int Load(ProtoState s, IntPtr L)
    {
        var data = LuaArgs.CheckBytes(L, 1, "load");
        // A failed load does not throw: the script gets false and the position, and can test or
        // assert the first result.
        bool ok = s.Schema.Load(data, out int at);
        LuaArgs.PushBool(L, ok);
        lua_pushinteger(L, at);
        return 2;
    }

    static int Encode(ProtoState s, IntPtr L)
    {
        var t = CheckType(s, L, "encode");
        // Checked before a writer is rented, so a bad argument leaves nothing to give back.
        if (lua_type(L, 2) != TTable) throw LuaArgs.BadArgument(2, "encode", "table expected, got " + LuaArgs.TypeName(L, 2));
        var buffer = LuaArgs.IsNoneOrNil(L, 3) ? null
            : s.ObjectAt<ProtoBuffer>(L, 3) ?? throw LuaArgs.BadArgument(3, "encode", "buffer expected, got " + LuaArgs.TypeName(L, 3));
        var w = buffer?.Writer ?? s.RentWriter();
        try
        {
            new ProtoEncoder(s, L, w).Root(2, t);
            // With a buffer argument the message went straight into that buffer, which is
            // returned; otherwise the bytes become a new string.
            if (buffer != null) lua_pushvalue(L, 3);
            else PushBytes(L, w.Written);
        }
        finally
        {
            s.ReturnWriter(w);
        }
        return 1;
    }

    static int Decode(ProtoState s, IntPtr L)
    {
        var t = CheckType(s, L, "decode");
        ReadOnlySpan<byte> data = default;
        // Missing or nil data counts as an empty message, which still goes through the decoder.
        if (!LuaArgs.IsNoneOrNil(L, 2)) data = Data(s, L, 2, "decode");
        // A table given as third argument is filled and returned; otherwise a new one is made with
        // room for one entry per field.
        if (lua_type(L, 3) == TTable) lua_pushvalue(L, 3);
        else lua_createtable(L, 0, t.Fields.Length);
        int ti = lua_gettop(L);
        var r = new ProtoReader(data);
        new ProtoDecoder(s, L).Root(ti, t, ref r);
        // Cuts off whatever lies above the target table, so that the table is the single result.
        lua_settop(L, ti);
        return 1;
    }

    /// <summary>pack(type, [buffer,] values...): a message from its field values in field-number order (nil leaves a
    /// field out). The type's own encode hook is not called: the values are already the fields.</summary>
    static int Pack(ProtoState s, IntPtr L)
    {
        var t = CheckType(s, L, "pack");
        var buffer = s.ObjectAt<ProtoBuffer>(L, 2);
        int first = buffer == null ? 2 : 3, top = lua_gettop(L);
        var w = buffer?.Writer ?? s.RentWriter();
        try
        {
            var encoder = new ProtoEncoder(s, L, w);
            for (int i = 0; i < t.Fields.Length && first + i <= top; i++)
            {
                if (LuaArgs.IsNoneOrNil(L, first + i) || t.Fields[i].IsCleared(s.Schema)) continue;
                try
                {
                    encoder.Field(t.Fields[i], first + i);
                }
                catch (ProtoError e)
                {
                    throw LuaArgs.BadArgument(first + i, "pack", e.Message);
                }
            }
            if (buffer != null) lua_pushvalue(L, 2);
            else PushBytes(L, w.Written);
        }
        finally
        {
            s.ReturnWriter(w);
        }
        return 1;
    }

    /// <summary>unpack(type, data): the values of a message's fields in field-number order. Where defaults are filled in,
    /// a message field (or repeated or map field of messages) the data lacks gives an empty message of its type with its
    /// defaults; the type's own decode hook is not called.</summary>
    static int Unpack(ProtoState s, IntPtr L)
    {
        var t = CheckType(s, L, "unpack");
        ReadOnlySpan<byte> data = default;
        if (!LuaArgs.IsNoneOrNil(L, 2)) data = Data(s, L, 2, "unpack");
        lua_createtable(L, 0, t.Fields.Length);
        int ti = lua_gettop(L);
        var r = new ProtoReader(data);
        var decoder = new ProtoDecoder(s, L);
        decoder.Message(ti, t, ref r);
        if (lua_checkstack(L, t.Fields.Length + 4) == 0) throw new ProtoError("too many fields to unpack");
        bool fill = s.Options.FillsDefaults(t);
        foreach (var f in t.Fields)
        {
            ProtoEncoder.PushName(L, f);
            int vt = lua_rawget(L, ti);
            bool absent = vt == TNil || (f.Repeated && vt == TTable && IsEmpty(L, -1));
            if (fill && absent && f.Type is WireKind.Message or WireKind.Group && f.Ref(s.Schema) is { } mt)
            {
                Pop(L, 1);
                lua_createtable(L, 0, 0);
                var empty = new ProtoReader([]);
                decoder.Message(lua_gettop(L), mt, ref empty, 1);
            }
        }
        return t.Fields.Length;
    }

    static bool IsEmpty(IntPtr L, int idx)
    {
        int table = lua_absindex(L, idx);
        lua_pushnil(L);
        if (lua_next(L, table) == 0) return true;
        Pop(L, 2);
        return false;
    }

    /// <summary>The bytes of a string, of a buffer's content, or of what is left in a slice's current view.</summary>
    static ReadOnlySpan<byte> Data(ProtoState s, IntPtr L, int idx, string fn)
    {
        if (LuaArgs.TryBytes(L, idx, out var bytes)) return bytes;
        if (s.ObjectAt<ProtoBuffer>(L, idx) is { } b) return b.Writer.Written;
        // Only the part between the current position and the end is taken, and the position is not
        // moved here.
        if (s.ObjectAt<ProtoSlice>(L, idx) is { } sl) return sl.Data.AsSpan(sl.Current.Pos, sl.Current.End - sl.Current.Pos);
        // TryBytes has already refused this value, so the call serves to throw the usual "string
        // expected" error.
        return LuaArgs.CheckBytes(L, idx, fn);
    }

    /// <summary>
    /// The arguments decide the scope: none clears the schema, a type name removes that type, and a
    /// type with a field name or number removes that field. An enum, or an unknown type or field in
    /// the last form, is passed over silently.
    /// </summary>
    static int Clear(ProtoState s, IntPtr L)
    {
        if (LuaArgs.IsNoneOrNil(L, 1)) s.Schema.Clear();
        else if (LuaArgs.IsNoneOrNil(L, 2)) s.Schema.Remove(LuaArgs.CheckText(L, 1, "clear"));
        else if (s.Schema.Find(LuaArgs.CheckText(L, 1, "clear")) is { IsEnum: false } t && FindField(t, L, 2) is { } f)
            s.Schema.RemoveField(t, f);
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

    /// <summary>The iterator of pb.types: the type after the named one (the first without a name), as pb.type gives it.</summary>
    static int NextType(ProtoState s, IntPtr L)
    {
        var sorted = s.Schema.Sorted;
        int i = 0;
        if (!LuaArgs.IsNoneOrNil(L, 2))
        {
            // Resolves the name to the full name that the sorted list holds; a type that is no
            // longer loaded keeps the name as given.
            var after = s.Schema.Find(LuaArgs.CheckText(L, 2, "types"))?.FullName ?? LuaArgs.CheckText(L, 2, "types");
            // The list has to be in ordinal order for this search. A missing name yields the
            // complement of its insertion point, so iteration goes on after a removal: with A and
            // C loaded, "B" gives ~1, thus index 1 and "C".
            i = Array.BinarySearch(sorted, after, StringComparer.Ordinal);
            i = i < 0 ? ~i : i + 1;
        }
        if (i >= sorted.Length) return 0;
        // Type reads its name from index 1, so the stack is rebuilt to hold just that name.
        lua_settop(L, 0);
        PushString(L, sorted[i]);
        return Type(s, L);
    }

    static ProtoField? FindField(ProtoType t, IntPtr L, int idx)
    {
        // Only a real Lua number selects by field number; the string "5" is looked up as a name.
        if (lua_type(L, idx) == TNumber) return t.ByNumber.GetValueOrDefault((int)LuaArgs.CheckInteger(L, idx, "field"));
        var name = LuaArgs.CheckText(L, idx, "field");
        return t.ByName.GetValueOrDefault(name);
    }

    /// <summary>name, number, type, default, label ("optional", "repeated" or "packed"), and for a oneof member the
    /// oneof's name and index.</summary>
    static int Field(ProtoState s, IntPtr L)
    {
        var t = s.Schema.Find(LuaArgs.CheckText(L, 1, "field"));
        if (t == null) return 0;
        // Enums have values instead of fields, so they are answered before FindField is asked.
        if (t.IsEnum) return EnumValue(t, L, 2);
        var f = FindField(t, L, 2);
        return f == null ? 0 : PushField(L, f);
    }

    /// <summary>
    /// Returns how many values it pushed, 5 or 7, and its callers pass that on as their own result
    /// count; a new value must change both.
    /// </summary>
    static int PushField(IntPtr L, ProtoField f)
    {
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

    /// <summary>The iterator of pb.fields: the field after the named one as pb.field gives it, or for an enum the value
    /// after the named one as its name and number.</summary>
    static int NextField(ProtoState s, IntPtr L)
    {
        var t = s.Schema.Find(LuaArgs.CheckText(L, 1, "fields"));
        if (t == null) return 0;
        bool first = LuaArgs.IsNoneOrNil(L, 2);
        var after = first ? null : LuaArgs.CheckText(L, 2, "fields");
        if (t.IsEnum)
        {
            int i = first ? 0 : Array.FindIndex(t.Values, v => v.Name == after) + 1;
            if (i <= 0 && !first || i >= t.Values.Length) return 0;
            PushString(L, t.Values[i].Name);
            lua_pushinteger(L, t.Values[i].Number);
            return 2;
        }
        // FindIndex gives -1 for an unknown name, so k = 0 means "start" only when `first` is set
        // and otherwise ends the loop. With three fields, the name of the second gives k = 2, the
        // third field, and the name of the third gives k = 3, the end.
        int k = first ? 0 : Array.FindIndex(t.Fields, f => f.Name == after) + 1;
        if (k <= 0 && !first || k >= t.Fields.Length) return 0;
        return PushField(L, t.Fields[k]);
    }

    /// <summary>pb.field on an enum: the value named or numbered, as its name and number.</summary>
    static int EnumValue(ProtoType t, IntPtr L, int idx)
    {
        string? name;
        int number;
        if (lua_type(L, idx) == TNumber)
        {
            number = (int)LuaArgs.CheckInteger(L, idx, "field");
            if (!t.NameByValue.TryGetValue(number, out name)) return 0;
        }
        else if (!t.ValueByName.TryGetValue(name = LuaArgs.CheckText(L, idx, "field"), out number)) return 0;
        PushString(L, name);
        lua_pushinteger(L, number);
        return 2;
    }

    static int FieldList(ProtoState s, IntPtr L)
    {
        var t = s.Schema.Find(LuaArgs.CheckText(L, 1, "fields"));
        lua_createtable(L, 0, 0);
        // An unknown type or an enum gives an empty table, so a script can loop over the result
        // without a nil check.
        if (t == null || t.IsEnum) return 1;
        long i = 0;
        foreach (var f in t.Fields)
        {
            PushString(L, f.Name);
            // lua_rawseti pops the name, which leaves the table on top again; the index is raised
            // first because Lua lists start at 1.
            lua_rawseti(L, -2, ++i);
        }
        return 1;
    }

    /// <summary>
    /// Translates in the direction the argument's type asks for: a number gives the name, a string
    /// gives the number, and no match gives no result.
    /// </summary>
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

    /// <summary>defaults(type) gives the type's default table; defaults(type, table or nil) sets or drops it and gives the
    /// one it had. "*array" and "*map" name the metatables that decoded repeated fields and maps get.</summary>
    static int Defaults(ProtoState s, IntPtr L)
    {
        var name = LuaArgs.CheckText(L, 1, "defaults");
        // a second argument that is not a table (nil, or "clear") drops the table, so the next call makes it afresh
        bool set = lua_gettop(L) >= 2;
        bool special = name is "*array" or "*map";
        if (!special && name.StartsWith('*')) throw LuaArgs.BadArgument(1, "defaults", $"type '{name}' does not exists");
        string key = special ? name
            : s.Schema.Find(name) is { IsEnum: false } found ? found.FullName : throw LuaArgs.BadArgument(1, "defaults", "type not found");
        if (!special && !set)
        {
            s.PushDefaults(L, s.Schema.Find(key)!);
            return 1;
        }
        s.PushData(L, "defaults");
        int defaults = lua_gettop(L);
        PushString(L, key);
        lua_rawget(L, defaults);
        if (!set) return 1;
        bool present = lua_type(L, 2) == TTable;
        PushString(L, key);
        if (present) lua_pushvalue(L, 2);
        else lua_pushnil(L);
        lua_rawset(L, defaults);
        if (name == "*array") s.ArrayMetatable = present;
        else if (name == "*map") s.MapMetatable = present;
        else if (present) s.DefaultsSet.Add(key);
        else s.DefaultsSet.Remove(key);
        return 1;
    }

    /// <summary>hook(type) gives the type's hook; hook(type, function or nil) sets or drops it and gives the old one.</summary>
    static int Hook(ProtoState s, IntPtr L, string kind, string fn, HashSet<string> hooked)
    {
        var name = LuaArgs.CheckText(L, 1, fn);
        var t = s.Schema.Find(name) ?? throw LuaArgs.BadArgument(1, fn, "type not found");
        bool set = lua_gettop(L) >= 2;
        if (set && !LuaArgs.IsNoneOrNil(L, 2) && lua_type(L, 2) != TFunction)
            throw LuaArgs.BadArgument(2, fn, "function expected, got " + LuaArgs.TypeName(L, 2));
        s.PushHooks(L, kind);
        int hooks = lua_gettop(L);
        PushString(L, t.FullName);
        lua_rawget(L, hooks);
        if (!set) return 1;
        PushString(L, t.FullName);
        lua_pushvalue(L, 2);
        lua_rawset(L, hooks);
        if (lua_type(L, 2) == TFunction) hooked.Add(t.FullName);
        else hooked.Remove(t.FullName);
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
        // Takes strings (or numbers) but no buffers; the buffer module's tohex takes both.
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
        if (name.Length == 1)
        {
            PushString(L, WireKind.NameOfFormat(name[0]));
            return 1;
        }
        var fmt = WireKind.FormatOfName(name);
        // a message type's name gives "message", so a reader walking a slice knows to enter it
        PushString(L, fmt ?? (s.Schema.Find(name) is { } t ? (t.IsEnum ? WireKind.Format(WireKind.Enum) : "message") : "!"));
        return 1;
    }
}
