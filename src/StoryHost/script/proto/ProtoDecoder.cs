using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>Reads a message into a Lua table. Unknown fields are skipped (one that cannot be drops its tag alone, and a
/// tag that cannot be read ends the message quietly);
/// repeated scalars are read packed or not; a message field seen twice merges; a oneof member also sets the oneof's
/// name to the member's name; decode hooks run on each message and enum value once it is read.</summary>
internal sealed unsafe class ProtoDecoder(ProtoState state, IntPtr L)
{
    readonly ProtoSchema _schema = state.Schema;
    readonly ProtoOptions _options = state.Options;
    readonly HashSet<string>? _hooked = state.Options.DecodeHooks && state.Schema.DecodeHooked.Count > 0 ? state.Schema.DecodeHooked : null;
    readonly bool _arrayMetatable = state.ArrayMetatable, _mapMetatable = state.MapMetatable;

    /// <summary>Decodes the whole data into the table at ti, which the type's decode hook may then replace there.</summary>
    public void Root(int ti, ProtoType t, ref ProtoReader r)
    {
        Message(ti, t, ref r);
        Hook(t, ti);
    }

    void Hook(ProtoType? t, int vi)
    {
        if (_hooked != null && t != null && _hooked.Contains(t.FullName)) state.CallHook(L, "hooks", t, vi);
    }

    /// <summary>Decodes into the table at ti until the data ends (or, for a group, its end tag).</summary>
    public void Message(int ti, ProtoType t, ref ProtoReader r, int depth = 0, int group = 0)
    {
        if (depth > ProtoLimits.MaxDepth) throw new ProtoError("message nesting too deep");
        if (lua_checkstack(L, 10) == 0) throw new ProtoError("stack overflow while decoding");
        ti = lua_absindex(L, ti);
        ulong seen = 0; // the first 64 fields read, so filling in defaults need not look them up
        while (r.Pos < r.Data.Length)
        {
            // a tag that is not a 32-bit varint ends the message quietly with the fields read so far
            if (!r.TryVarint(out ulong tag) || tag > uint.MaxValue) break;
            int at = r.Offset; // errors name the offset after the tag
            int wire = (int)(tag & 7);
            int number = (int)(tag >> 3);
            if (wire == WireKind.EndGroup && group != 0 && number == group) { Defaults(ti, t, depth, seen); return; }
            if (!t.ByNumber.TryGetValue(number, out var f) || f.IsCleared(_schema))
            {
                // an unknown field is skipped; one that cannot be (a wire type of no value, or cut short) drops its
                // tag alone and reading goes on after it
                r.TrySkip(wire, number);
                continue;
            }
            if (f.Index < 64) seen |= 1UL << f.Index;
            if (f.IsMap)
            {
                Check(f, wire, WireKind.Len, at);
                MapEntry(ti, f, ref r, depth);
            }
            else if (f.Repeated) Repeated(ti, f, wire, ref r, at, depth);
            else if (f.Type is WireKind.Message or WireKind.Group)
            {
                Check(f, wire, f.Wire, at);
                ProtoEncoder.PushName(L, f);
                if (lua_rawget(L, ti) != TTable)
                {
                    Pop(L, 1);
                    lua_createtable(L, 0, 4);
                    ProtoEncoder.PushName(L, f);
                    lua_pushvalue(L, -2);
                    lua_rawset(L, ti);
                }
                var nested = Nested(lua_gettop(L), f, ref r, depth);
                if (_hooked != null)
                {
                    Hook(nested, -1);
                    ProtoEncoder.PushName(L, f);
                    lua_pushvalue(L, -2);
                    lua_rawset(L, ti);
                }
                Pop(L, 1);
            }
            else
            {
                Check(f, wire, f.Wire, at);
                ProtoEncoder.PushName(L, f);
                Scalar(f, ref r);
                lua_rawset(L, ti);
            }
            if (f.InOneof)
            {
                PushString(L, f.OneofName);
                ProtoEncoder.PushName(L, f);
                lua_rawset(L, ti);
            }
        }
        Defaults(ti, t, depth, seen);
    }

    void Check(ProtoField f, int wire, int expected, int at)
    {
        if (wire == expected)
        {
            // a field of a type the descriptor did not give can be neither read nor skipped
            if (f.Type == WireKind.Unknown) throw new ProtoError($"unknown type {WireKind.Name(f.Type)} ({f.Type})");
            return;
        }
        var label = f.Repeated ? "repeated field" : "field";
        throw new ProtoError($"type mismatch for {label} '{f.Name}' at offset {at}, {WireKind.WireName(expected)} expected for type {WireKind.Name(f.Type)}, got {WireKind.WireName(wire)}");
    }

    /// <summary>Reads the nested message of f (the tag already read) into the table at ti; the message type, null when
    /// it is not loaded (its fields are then all unknown).</summary>
    ProtoType? Nested(int ti, ProtoField f, ref ProtoReader r, int depth)
    {
        var type = f.Ref(_schema);
        if (f.Type == WireKind.Group)
        {
            Message(ti, type ?? ProtoType.Placeholder, ref r, depth + 1, f.Number);
            return type;
        }
        int start = r.LengthDelimited(out var len);
        var sub = new ProtoReader(r.Data.Slice(start, len), 0, r.Base + start);
        Message(ti, type ?? ProtoType.Placeholder, ref sub, depth + 1);
        return type;
    }

    void Repeated(int ti, ProtoField f, int wire, ref ProtoReader r, int at, int depth)
    {
        int list = PushFieldTable(ti, f, arrayPart: 4, hashPart: 0, _arrayMetatable ? "*array" : null);
        long n = (long)lua_rawlen(L, list);
        if (wire == WireKind.Len && WireKind.Packable(f.Type))
        {
            int start = r.LengthDelimited(out var len);
            var sub = new ProtoReader(r.Data.Slice(start, len), 0, r.Base + start);
            while (sub.Pos < sub.Data.Length)
            {
                Scalar(f, ref sub);
                lua_rawseti(L, list, ++n);
            }
        }
        else
        {
            Check(f, wire, f.Wire, at);
            if (f.Type is WireKind.Message or WireKind.Group)
            {
                lua_createtable(L, 0, 4);
                Hook(Nested(lua_gettop(L), f, ref r, depth), -1);
            }
            else Scalar(f, ref r);
            lua_rawseti(L, list, n + 1);
        }
        Pop(L, 1);
    }

    /// <summary>Pushes the table held in field <paramref name="f"/> of the message table, creating it when absent; its stack index.</summary>
    int PushFieldTable(int ti, ProtoField f, int arrayPart, int hashPart, string? metatable)
    {
        ProtoEncoder.PushName(L, f);
        if (lua_rawget(L, ti) != TTable)
        {
            Pop(L, 1);
            NewList(arrayPart, hashPart, metatable);
            ProtoEncoder.PushName(L, f);
            lua_pushvalue(L, -2);
            lua_rawset(L, ti);
        }
        return lua_gettop(L);
    }

    /// <summary>Pushes a new table for a repeated field or a map, with the metatable scripts set for those, if any.</summary>
    void NewList(int arrayPart, int hashPart, string? metatable)
    {
        lua_createtable(L, arrayPart, hashPart);
        if (metatable == null) return;
        state.PushData(L, "defaults");
        if (GetField(L, -1, metatable) == TTable) lua_setmetatable(L, -3);
        else Pop(L, 1);
        Pop(L, 1);
    }

    void MapEntry(int ti, ProtoField f, ref ProtoReader r, int depth)
    {
        var entry = f.RefOrThrow(_schema);
        int map = PushFieldTable(ti, f, arrayPart: 0, hashPart: 4, _mapMetatable ? "*map" : null);
        lua_createtable(L, 0, 2);
        int tmp = lua_gettop(L);
        int start = r.LengthDelimited(out var len);
        var sub = new ProtoReader(r.Data.Slice(start, len), 0, r.Base + start);
        Message(tmp, entry, ref sub, depth + 1);
        if (!entry.ByNumber.TryGetValue(1, out var keyField) || !entry.ByNumber.TryGetValue(2, out var valueField))
            throw new ProtoError($"map entry of field '{f.Name}' has no key or value");
        ProtoEncoder.PushName(L, keyField);
        if (lua_rawget(L, tmp) == TNil)
        {
            Pop(L, 1);
            if (!PushDefault(keyField, true)) lua_pushinteger(L, 0);
        }
        ProtoEncoder.PushName(L, valueField);
        if (lua_rawget(L, tmp) == TNil)
        {
            Pop(L, 1);
            if (valueField.Type == WireKind.Message)
            {
                lua_createtable(L, 0, 0);
                Defaults(lua_gettop(L), valueField.Ref(_schema) ?? ProtoType.Placeholder, depth + 1, 0);
            }
            else if (!PushDefault(valueField, true)) lua_pushinteger(L, 0);
        }
        lua_rawset(L, map);
        lua_settop(L, map - 1);
    }

    void Scalar(ProtoField f, ref ProtoReader r)
    {
        switch (f.Type)
        {
            case WireKind.Int32: lua_pushinteger(L, (int)r.Varint()); break;
            case WireKind.UInt32: lua_pushinteger(L, (uint)r.Varint()); break;
            case WireKind.SInt32:
                uint z = (uint)r.Varint();
                lua_pushinteger(L, (int)(z >> 1) ^ -(int)(z & 1));
                break;
            case WireKind.Int64: LuaArgs.PushInt64(L, (long)r.Varint(), false, _options.Int64); break;
            case WireKind.UInt64: LuaArgs.PushInt64(L, (long)r.Varint(), true, _options.Int64); break;
            case WireKind.SInt64:
                ulong z64 = r.Varint();
                LuaArgs.PushInt64(L, (long)(z64 >> 1) ^ -(long)(z64 & 1), false, _options.Int64);
                break;
            case WireKind.Fixed32: lua_pushinteger(L, r.Fixed32()); break;
            case WireKind.SFixed32: lua_pushinteger(L, (int)r.Fixed32()); break;
            case WireKind.Fixed64: LuaArgs.PushInt64(L, (long)r.Fixed64(), true, _options.Int64); break;
            case WireKind.SFixed64: LuaArgs.PushInt64(L, (long)r.Fixed64(), false, _options.Int64); break;
            case WireKind.Bool: lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); break;
            case WireKind.Float: lua_pushnumber(L, BitConverter.UInt32BitsToSingle(r.Fixed32())); break;
            case WireKind.Double: lua_pushnumber(L, BitConverter.UInt64BitsToDouble(r.Fixed64())); break;
            case WireKind.Enum: PushEnum(f, (long)r.Varint()); break;
            case WireKind.String or WireKind.Bytes: PushBytes(L, r.Bytes()); break;
            default: throw new ProtoError($"unknown type {WireKind.Name(f.Type)} ({f.Type})");
        }
    }

    void PushEnum(ProtoField f, long v)
    {
        var et = f.Ref(_schema);
        if (_options.EnumAsName && et != null && et.NameByValue.TryGetValue((int)v, out var name)) PushString(L, name);
        else LuaArgs.PushInt64(L, v, true, _options.Int64); // past 2^63 in the string modes, as the wire holds it
        Hook(et, -1);
    }

    /// <summary>Fills in what the options ask for once a table is decoded: the default values of missing scalar fields
    /// (or the type's default table as its metatable), empty tables for missing repeated fields and maps, and filled
    /// tables for missing message fields.</summary>
    public void Defaults(int ti, ProtoType t, int depth, ulong seen, List<ProtoType>? path = null)
    {
        if (_options.Defaults == DefaultsMode.Metatable && t != ProtoType.Placeholder)
        {
            state.PushDefaults(L, t);
            lua_setmetatable(L, ti);
        }
        bool fill = _options.FillsDefaults(t);
        // the default table stands for the scalars, but a missing list is still an empty one
        bool metatable = _options.Defaults == DefaultsMode.Metatable && t != ProtoType.Placeholder;
        if (!fill && !metatable && !_options.DecodeDefaultArray && !_options.DecodeDefaultMessage) return;
        // a default table the script set is copied in place of the declared defaults
        bool copied = fill && state.DefaultsSet.Contains(t.FullName) && CopyDefaults(ti, t);
        foreach (var f in t.Fields)
        {
            if (f.Index < 64 && (seen & (1UL << f.Index)) != 0) continue;
            bool wantArray = (f.Repeated || f.IsMap) && (fill || _options.DecodeDefaultArray || metatable);
            bool wantMessage = !f.Repeated && f.Type == WireKind.Message && _options.DecodeDefaultMessage && !f.InOneof
                && depth < ProtoLimits.MaxDepth;
            bool wantScalar = fill && !copied && !f.Repeated && f.Type != WireKind.Message && f.Type != WireKind.Group
                && !f.InOneof && !f.Proto3Optional;
            if (!wantArray && !wantMessage && !wantScalar) continue;
            ProtoEncoder.PushName(L, f);
            if (lua_rawget(L, ti) != TNil) { Pop(L, 1); continue; }
            Pop(L, 1);
            if (wantMessage)
            {
                // filled all the way down; a type that contains itself is filled twice over, not forever
                var mt = f.Ref(_schema);
                path ??= [t];
                if (mt == null || path.Count(x => x == mt) >= 2) continue;
                path.Add(mt);
                ProtoEncoder.PushName(L, f);
                lua_createtable(L, 0, 0);
                Defaults(lua_gettop(L), mt, depth + 1, 0, path);
                lua_rawset(L, ti);
                path.RemoveAt(path.Count - 1);
                continue;
            }
            ProtoEncoder.PushName(L, f);
            if (wantArray) NewList(0, 0, f.IsMap ? (_mapMetatable ? "*map" : null) : _arrayMetatable ? "*array" : null);
            else if (!PushDefault(f, t.IsProto3)) { Pop(L, 1); continue; }
            lua_rawset(L, ti);
        }
    }

    bool CopyDefaults(int ti, ProtoType t)
    {
        state.PushDefaults(L, t);
        int defaults = lua_gettop(L);
        lua_pushnil(L);
        while (lua_next(L, defaults) != 0)
        {
            lua_pushvalue(L, -2);
            bool skip = lua_type(L, -1) == TString && LuaApi.ToString(L, -1) == "__index" || lua_rawget(L, ti) != TNil;
            Pop(L, 1);
            if (skip)
            {
                Pop(L, 1);
                continue;
            }
            lua_pushvalue(L, -2);
            lua_rotate(L, -2, 1);
            lua_rawset(L, ti);
        }
        Pop(L, 1);
        return true;
    }

    /// <summary>Pushes the default of a scalar field: its declared default, else (when zero is asked for) the type's zero.</summary>
    public bool PushDefault(ProtoField f, bool zero) => ProtoDefaults.Push(L, _schema, _options, f, zero);
}
