using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>Writes a Lua table as a message: fields in field-number order, zero values of implicit-presence fields left
/// out, repeated scalars packed where the type says so, maps as entry messages. Keys that are not fields are ignored.</summary>
internal sealed unsafe class ProtoEncoder(ProtoState state, IntPtr L, ProtoWriter w)
{
    readonly ProtoSchema _schema = state.Schema;
    readonly bool _encodeDefaults = state.Options.EncodeDefaults;
    readonly HashSet<string>? _hooked = state.Options.EncodeHooks && state.Schema.EncodeHooked.Count > 0 ? state.Schema.EncodeHooked : null;

    /// <summary>Encodes the table at ti (after its type's encode hook, when it has one) as the whole message.</summary>
    public void Root(int ti, ProtoType t)
    {
        ti = Hooked(t, lua_absindex(L, ti));
        if (lua_type(L, ti) != TTable) throw new ProtoError($"table expected for type '{t.FullName}', got {LuaArgs.TypeName(L, ti)}");
        Message(ti, t);
    }

    /// <summary>The stack index of the value to encode for a value of type t: the value's own, or a copy on top of the
    /// stack replaced by what the type's encode hook returned. The caller restores the stack.</summary>
    int Hooked(ProtoType? t, int vi)
    {
        if (_hooked == null || t == null || !_hooked.Contains(t.FullName)) return vi;
        lua_pushvalue(L, vi);
        state.CallHook(L, "enchooks", t, -1);
        return lua_gettop(L);
    }

    public void Message(int ti, ProtoType t, int depth = 0)
    {
        if (depth > ProtoLimits.MaxDepth) throw new ProtoError("message nesting too deep (a table that contains itself?)");
        if (lua_checkstack(L, 8) == 0) throw new ProtoError("stack overflow while encoding");
        ti = lua_absindex(L, ti);
        foreach (var f in t.Fields)
        {
            if (f.IsCleared(_schema)) continue;
            PushName(L, f);
            if (lua_rawget(L, ti) != TNil) Field(f, lua_gettop(L), depth);
            Pop(L, 1);
        }
    }

    /// <summary>Writes the value at vi (not nil) as field f.</summary>
    public void Field(ProtoField f, int vi, int depth = 0)
    {
        if (f.IsMap) Map(f, CheckList(f, vi), depth);
        else if (f.Repeated) Repeated(f, CheckList(f, vi), depth);
        else Single(f, vi, f.Implicit && !_encodeDefaults, depth);
    }

    int CheckTable(ProtoField f, int vi) => lua_type(L, vi) == TTable ? vi : throw Expected("table", f, vi);

    int CheckList(ProtoField f, int vi) => lua_type(L, vi) == TTable ? vi
        : throw new ProtoError($"table expected at field '{f.Name}', got {LuaArgs.TypeName(L, vi)}");

    void Single(ProtoField f, int vi, bool skipDefault, int depth)
    {
        switch (f.Type)
        {
            case WireKind.Message when _hooked == null:
                w.Tag(f.Number, WireKind.Len);
                int at = w.BeginLength();
                Message(CheckTable(f, vi), f.Ref(_schema) ?? ProtoType.Placeholder, depth + 1);
                w.EndLength(at);
                return;
            case WireKind.Message or WireKind.Group:
                Nested(f, vi, depth);
                return;
            case WireKind.String or WireKind.Bytes:
                if (lua_type(L, vi) != TString || !LuaArgs.TryBytes(L, vi, out var bytes)) throw Expected("string", f, vi);
                if (skipDefault && bytes.Length == 0) return;
                w.Tag(f.Number, WireKind.Len);
                w.LengthDelimited(bytes);
                return;
        }
        ulong bits = Scalar(f, vi);
        if (skipDefault && bits == 0) return;
        w.Tag(f.Number, f.Wire);
        Put(f.Wire, bits);
    }

    /// <summary>A message or group field; a message type that was cleared encodes as an empty message.</summary>
    void Nested(ProtoField f, int vi, int depth)
    {
        var type = f.Ref(_schema);
        int top = _hooked == null ? -1 : lua_gettop(L);
        if (top >= 0) vi = Hooked(type, vi);
        vi = CheckTable(f, vi);
        type ??= ProtoType.Placeholder;
        if (f.Type == WireKind.Group)
        {
            w.Tag(f.Number, WireKind.StartGroup);
            Message(vi, type, depth + 1);
            w.Tag(f.Number, WireKind.EndGroup);
        }
        else
        {
            w.Tag(f.Number, WireKind.Len);
            int at = w.BeginLength();
            Message(vi, type, depth + 1);
            w.EndLength(at);
        }
        if (top >= 0) lua_settop(L, top);
    }

    void Put(int wire, ulong bits)
    {
        if (wire == WireKind.Varint) w.Varint(bits);
        else if (wire == WireKind.Bit32) w.Fixed32((uint)bits);
        else w.Fixed64(bits);
    }

    /// <summary>The wire bits of a numeric, bool or enum value; zero exactly when the value is the type's zero.</summary>
    ulong Scalar(ProtoField f, int vi)
    {
        switch (f.Type)
        {
            case WireKind.Bool:
                int bt = lua_type(L, vi);
                if (bt == TBoolean) return lua_toboolean(L, vi) != 0 ? 1UL : 0UL;
                if (bt == TNumber) return lua_tonumberx(L, vi, null) != 0 ? 1UL : 0UL;
                throw Expected("boolean", f, vi);
            case WireKind.Double:
                if (lua_type(L, vi) != TNumber) throw Expected("number", f, vi);
                double d = lua_tonumberx(L, vi, null);
                return d == 0 ? 0 : (ulong)BitConverter.DoubleToInt64Bits(d);
            case WireKind.Float:
                if (lua_type(L, vi) != TNumber) throw Expected("number", f, vi);
                float fl = (float)lua_tonumberx(L, vi, null);
                return fl == 0 ? 0 : BitConverter.SingleToUInt32Bits(fl);
            case WireKind.Enum:
                return (ulong)(long)(_hooked == null ? EnumValue(f, vi) : HookedEnum(f, vi));
        }
        if (f.Type == WireKind.Unknown) throw new ProtoError($"unknown type {WireKind.Name(f.Type)}");
        if (!LuaArgs.TryInteger(L, vi, out long v)) throw Expected(WireKind.Is64(f.Type) ? "number/'#number'" : "number", f, vi);
        return f.Type switch
        {
            WireKind.Int32 => (ulong)(long)(int)v,
            WireKind.UInt32 or WireKind.Fixed32 or WireKind.SFixed32 => (uint)v,
            WireKind.SInt32 => ProtoWriter.ZigZag32((int)v),
            WireKind.SInt64 => ProtoWriter.ZigZag64(v),
            _ => (ulong)v,
        };
    }

    int HookedEnum(ProtoField f, int vi)
    {
        int top = lua_gettop(L);
        int value = EnumValue(f, Hooked(f.Ref(_schema), vi));
        lua_settop(L, top);
        return value;
    }

    int EnumValue(ProtoField f, int vi)
    {
        if (lua_type(L, vi) == TNumber && LuaArgs.TryInteger(L, vi, out var n)) return (int)n;
        if (lua_type(L, vi) == TString)
        {
            var name = LuaApi.ToString(L, vi)!;
            if (f.Ref(_schema) is { } et && et.ValueByName.TryGetValue(name, out var number)) return number;
            if (LuaArgs.TryInteger(L, vi, out n)) return (int)n;
            throw new ProtoError($"can not encode unknown enum '{name}' at field '{f.Name}'");
        }
        throw new ProtoError($"number/string expected at field '{f.Name}', got {LuaArgs.TypeName(L, vi)}");
    }

    ProtoError Expected(string what, ProtoField f, int vi) =>
        new($"{what} expected for field '{f.Name}', got {LuaArgs.TypeName(L, vi)}");

    void Repeated(ProtoField f, int ti, int depth)
    {
        long n = (long)lua_rawlen(L, ti);
        if (n == 0) return;
        if (f.Packed)
        {
            w.Tag(f.Number, WireKind.Len);
            int at = w.BeginLength();
            for (long i = 1; i <= n; i++)
            {
                lua_rawgeti(L, ti, i);
                Put(f.Wire, Scalar(f, lua_gettop(L)));
                Pop(L, 1);
            }
            w.EndLength(at);
            return;
        }
        for (long i = 1; i <= n; i++)
        {
            lua_rawgeti(L, ti, i);
            Single(f, lua_gettop(L), false, depth);
            Pop(L, 1);
        }
    }

    void Map(ProtoField f, int ti, int depth)
    {
        var entry = f.RefOrThrow(_schema);
        if (!entry.ByNumber.TryGetValue(1, out var keyField) || !entry.ByNumber.TryGetValue(2, out var valueField))
            throw new ProtoError($"map entry of field '{f.Name}' has no key or value");
        bool skip = !_encodeDefaults;
        lua_pushnil(L);
        while (lua_next(L, ti) != 0)
        {
            w.Tag(f.Number, WireKind.Len);
            int at = w.BeginLength();
            lua_pushvalue(L, -2); // a copy, so reading it as text cannot disturb the traversal
            Single(keyField, lua_gettop(L), skip, depth);
            Pop(L, 1);
            Single(valueField, lua_gettop(L), skip, depth);
            w.EndLength(at);
            Pop(L, 1);
        }
    }

    public static void PushName(IntPtr L, ProtoField f)
    {
        fixed (byte* p = f.NameUtf8) lua_pushlstring(L, p, (nuint)f.NameUtf8.Length);
    }
}
