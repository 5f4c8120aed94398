using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>The conv module: the integer and float conversions between Lua numbers and wire values.</summary>
internal static class ConvFunctions
{
    public static void AddTo(Action<string, ProtoFunction> add)
    {
        // decoding takes the low 32 bits of a wire value back as a signed or unsigned number
        // an int32 goes on the wire as a 64-bit varint: the string modes show a negative one as that unsigned value
        add("conv_encode_int32", static (s, L) => Int64(s, L, (int)Arg(L, "encode_int32"), true));
        add("conv_decode_int32", static (s, L) => Int(L, (int)Arg(L, "decode_int32")));
        add("conv_encode_uint32", static (s, L) => Int(L, (uint)Arg(L, "encode_uint32")));
        add("conv_decode_uint32", static (s, L) => Int(L, (uint)Arg(L, "decode_uint32")));
        add("conv_encode_sint32", static (s, L) => Int(L, ProtoWriter.ZigZag32((int)Arg(L, "encode_sint32"))));
        add("conv_decode_sint32", static (s, L) =>
        {
            uint z = (uint)Arg(L, "decode_sint32");
            return Int(L, (int)(z >> 1) ^ -(int)(z & 1));
        });
        add("conv_encode_sint64", static (s, L) => Int64(s, L, (long)ProtoWriter.ZigZag64(Arg(L, "encode_sint64")), true));
        add("conv_decode_sint64", static (s, L) =>
        {
            ulong z = (ulong)Arg(L, "decode_sint64");
            return Int64(s, L, (long)(z >> 1) ^ -(long)(z & 1), false);
        });
        add("conv_encode_float", static (s, L) => Int(L, BitConverter.SingleToUInt32Bits((float)LuaArgs.CheckNumber(L, 1, "encode_float"))));
        add("conv_decode_float", static (s, L) => Num(L, BitConverter.UInt32BitsToSingle((uint)Arg(L, "decode_float"))));
        add("conv_encode_double", static (s, L) => Int64(s, L, BitConverter.DoubleToInt64Bits(LuaArgs.CheckNumber(L, 1, "encode_double")), false));
        add("conv_decode_double", static (s, L) => Num(L, BitConverter.Int64BitsToDouble(Arg(L, "decode_double"))));
    }

    /// <summary>The integer argument: a number, or a text in any of the forms the int64 options give ("#"-prefixed,
    /// signed, hexadecimal).</summary>
    static long Arg(IntPtr L, string fn)
    {
        int t = lua_type(L, 1);
        if (t != TNumber && t != TString) throw LuaArgs.BadArgument(1, fn, "number/string expected, got " + LuaArgs.TypeName(L, 1));
        return LuaArgs.TryInteger(L, 1, out var v) ? v
            : throw LuaArgs.BadArgument(1, fn, $"integer format error: '{LuaApi.ToString(L, 1)}'");
    }

    static int Int(IntPtr L, long v)
    {
        lua_pushinteger(L, v);
        return 1;
    }

    /// <summary>A 64-bit result, as the int64 option of pb.option asks.</summary>
    static int Int64(ProtoState s, IntPtr L, long v, bool unsigned)
    {
        LuaArgs.PushInt64(L, v, unsigned, s.Options.Int64);
        return 1;
    }

    static int Num(IntPtr L, double v)
    {
        lua_pushnumber(L, v);
        return 1;
    }
}
