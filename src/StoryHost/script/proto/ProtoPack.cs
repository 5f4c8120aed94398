using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>The format strings of the buffer and slice modules: one character a wire value
/// (v d q s c b f F i j u x y I J U X Y), "(" and ")" around a length-prefixed part and "#" to put a length prefix
/// before what a buffer got after a given length when packing, and "@" "*" "+" to read or move the position when
/// unpacking.</summary>
internal static unsafe class ProtoPack
{
    /// <summary>Packs the arguments from argi on by the format; returns the index after the last one used.</summary>
    public static int Pack(IntPtr L, ProtoWriter w, Stack<int> open, ReadOnlySpan<byte> fmt, int argi, string fn)
    {
        foreach (var c in fmt)
        {
            switch ((char)c)
            {
                case ' ': continue;
                case '(': open.Push(w.BeginLength()); continue;
                case ')':
                    if (open.Count == 0) throw LuaArgs.BadArgument(1, fn, "unexpected ')' in format");
                    w.EndLength(open.Pop());
                    continue;
                case '#':
                    // the argument is the buffer's length before the part was written: "local n = #b", write, then "#", n
                    long before = LuaArgs.CheckInteger(L, argi, fn);
                    if (before < 0 || before > w.Length) throw new ProtoError("encode bytes failed");
                    w.InsertLength((int)before);
                    break;
                case 's' or 't': w.LengthDelimited(LuaArgs.CheckBytes(L, argi, fn)); break;
                case 'c': w.Raw(LuaArgs.CheckBytes(L, argi, fn)); break;
                case 'b': w.Varint(lua_toboolean(L, argi) != 0 ? 1UL : 0UL); break;
                case 'f': w.Fixed32(BitConverter.SingleToUInt32Bits((float)Number(L, argi, fn, 'f'))); break;
                case 'F': w.Fixed64(BitConverter.DoubleToUInt64Bits(Number(L, argi, fn, 'F'))); break;
                default:
                    if (!"vIUiujJdxyqXY".Contains((char)c)) throw LuaArgs.BadArgument(1, fn, $"invalid formater: '{(char)c}'");
                    long v = Integer(L, argi, fn, (char)c);
                    switch ((char)c)
                    {
                        case 'v' or 'I' or 'U': w.Varint((ulong)v); break;
                        case 'i': w.Varint((ulong)(long)(int)v); break;
                        case 'u': w.Varint((uint)v); break;
                        case 'j': w.Varint(ProtoWriter.ZigZag32((int)v)); break;
                        case 'J': w.Varint(ProtoWriter.ZigZag64(v)); break;
                        case 'd' or 'x' or 'y': w.Fixed32((uint)v); break;
                        default: w.Fixed64((ulong)v); break; // q X Y
                    }
                    break;
            }
            argi++;
        }
        return argi;
    }

    /// <summary>The integer argument of a format letter: 32-bit letters take numbers only, 64-bit ones (and the raw
    /// varint and fixed letters) also the "#"-prefixed texts of 64-bit values.</summary>
    static long Integer(IntPtr L, int idx, string fn, char c)
    {
        int t = lua_type(L, idx);
        bool wide = "vqIJUXY".Contains(c);
        if (t == TNumber || t == TString && wide)
        {
            if (LuaArgs.TryInteger(L, idx, out long v)) return v;
            throw LuaArgs.BadArgument(idx, fn, $"integer format error: '{LuaApi.ToString(L, idx)}'");
        }
        if (t == TString)
        {
            // a numeric text as Lua itself converts it
            int ok;
            long n = lua_tointegerx(L, idx, &ok);
            if (ok != 0) return n;
        }
        throw LuaArgs.BadArgument(idx, fn, $"{(wide ? "number/'#number'" : "number")} expected for type '{WireKind.NameOfFormat(c)}', got {LuaArgs.TypeName(L, idx)}");
    }

    static double Number(IntPtr L, int idx, string fn, char c)
    {
        int ok;
        double d = lua_tonumberx(L, idx, &ok);
        return ok != 0 ? d : throw LuaArgs.BadArgument(idx, fn, $"number expected for type '{WireKind.NameOfFormat(c)}', got {LuaArgs.TypeName(L, idx)}");
    }

    /// <summary>Unpacks values from the slice's current view by the format, pushing them; returns how many it pushed.</summary>
    public static int Unpack(IntPtr L, ProtoSlice s, ReadOnlySpan<byte> fmt, int argi, string fn, Int64Mode mode)
    {
        int pushed = 0;
        ref var view = ref s.Current;
        var r = s.Reader();
        foreach (var c in fmt)
        {
            if (c == ' ') continue;
            if (lua_checkstack(L, 2) == 0) throw new ProtoError("too many results to unpack");
            switch ((char)c)
            {
                case '@': lua_pushinteger(L, r.Pos - view.Start + 1); break;
                case '*':
                case '+':
                    long to = LuaArgs.CheckInteger(L, argi++, fn);
                    long pos = c == '*' ? view.Start + to - 1 : r.Pos + to;
                    r.Pos = (int)Math.Clamp(pos, view.Start, view.End);
                    continue;
                case var value when r.Pos >= view.End && "vdxyqXYstcbfFiujIUJ".Contains((char)value):
                    // a value asked for past the end of the view: unpacking stops with what it read
                    view.Pos = r.Pos;
                    return pushed;
                case 'v': LuaArgs.PushInt64(L, (long)r.Varint(), false, mode); break;
                case 'd' or 'x': lua_pushinteger(L, r.Fixed32()); break;
                case 'y': lua_pushinteger(L, (int)r.Fixed32()); break;
                case 'q' or 'Y': LuaArgs.PushInt64(L, (long)r.Fixed64(), false, mode); break;
                case 'X': LuaArgs.PushInt64(L, (long)r.Fixed64(), true, mode); break;
                case 's' or 't':
                    int bytesAt = r.Offset;
                    if (!r.TryVarint(out var len) || len > (ulong)(r.Data.Length - r.Pos))
                        throw new ProtoError($"invalid bytes value at offset {bytesAt}");
                    PushBytes(L, r.Take((int)len));
                    break;
                case 'c':
                    int subAt = r.Offset;
                    long count = LuaArgs.CheckInteger(L, argi++, fn);
                    if (count < 0 || count > r.Data.Length - r.Pos) throw new ProtoError($"invalid sub string at offset {subAt}");
                    PushBytes(L, r.Take((int)count));
                    break;
                case 'b': lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); break;
                case 'f': lua_pushnumber(L, BitConverter.UInt32BitsToSingle(r.Fixed32())); break;
                case 'F': lua_pushnumber(L, BitConverter.UInt64BitsToDouble(r.Fixed64())); break;
                case 'i': lua_pushinteger(L, (int)r.Varint()); break;
                case 'u': lua_pushinteger(L, (uint)r.Varint()); break;
                case 'j':
                    uint z = (uint)r.Varint();
                    lua_pushinteger(L, (int)(z >> 1) ^ -(int)(z & 1));
                    break;
                case 'I': LuaArgs.PushInt64(L, (long)r.Varint(), false, mode); break;
                case 'U': LuaArgs.PushInt64(L, (long)r.Varint(), true, mode); break;
                case 'J':
                    ulong z64 = r.Varint();
                    LuaArgs.PushInt64(L, (long)(z64 >> 1) ^ -(long)(z64 & 1), false, mode);
                    break;
                default: throw LuaArgs.BadArgument(2, fn, $"invalid formater: '{(char)c}'");
            }
            pushed++;
            view.Pos = r.Pos;
        }
        view.Pos = r.Pos;
        return pushed;
    }

    /// <summary>A Lua-style range i..j (negative counts from the end) over a length, as a start and a count.</summary>
    public static (int Start, int Count) Range(IntPtr L, int idx, int len, string fn)
    {
        long i = LuaArgs.OptInteger(L, idx, fn, 1), j = LuaArgs.OptInteger(L, idx + 1, fn, -1);
        if (i < 0) i = Math.Max(len + i + 1, 1);
        else if (i == 0) i = 1;
        if (j < 0) j = len + j + 1;
        else if (j > len) j = len;
        return i > j ? (0, 0) : ((int)i - 1, (int)(j - i + 1));
    }

    public static string ToHex(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) return "";
        var chars = new char[bytes.Length * 3 - 1];
        const string hexa = "0123456789ABCDEF";
        for (int i = 0; i < bytes.Length; i++)
        {
            chars[i * 3] = hexa[bytes[i] >> 4];
            chars[i * 3 + 1] = hexa[bytes[i] & 15];
            if (i * 3 + 2 < chars.Length) chars[i * 3 + 2] = ' ';
        }
        return new string(chars);
    }

    /// <summary>The bytes of a text of hexadecimal digit pairs; other characters between pairs are ignored.</summary>
    public static byte[] FromHex(ReadOnlySpan<byte> text)
    {
        var o = new List<byte>(text.Length / 2);
        int high = -1;
        foreach (var c in text)
        {
            int h = LuaArgs.HexValue(c);
            if (h < 0) continue;
            if (high < 0) high = h;
            else
            {
                o.Add((byte)(high << 4 | h));
                high = -1;
            }
        }
        return [.. o];
    }
}
