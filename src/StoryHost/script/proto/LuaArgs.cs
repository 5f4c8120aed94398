using System.Globalization;
using System.Text;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>Reading and pushing the Lua values of the protocol-buffer modules.</summary>
internal static unsafe class LuaArgs
{
    static readonly string[] _typeNames = ["nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    public static string TypeName(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        return t < 0 ? "no value" : _typeNames[t];
    }

    /// <summary>
    /// An index past the top has type -1, below nil's 0, so one comparison covers both.
    /// </summary>
    public static bool IsNoneOrNil(IntPtr L, int idx) => lua_type(L, idx) <= TNil;

    /// <summary>The bytes of the string (or number, converted in place) at idx; valid while the value stays on the stack.</summary>
    public static bool TryBytes(IntPtr L, int idx, out ReadOnlySpan<byte> bytes)
    {
        int t = lua_type(L, idx);
        // The type is tested first because lua_tolstring turns a number on the stack into a
        // string, and from then on lua_type reports a string there.
        if (t != TString && t != TNumber) { bytes = default; return false; }
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        bytes = new ReadOnlySpan<byte>(p, (int)len);
        return true;
    }

    public static ReadOnlySpan<byte> CheckBytes(IntPtr L, int idx, string fn) =>
        TryBytes(L, idx, out var b) ? b : throw BadArgument(idx, fn, "string expected, got " + TypeName(L, idx));

    public static string CheckText(IntPtr L, int idx, string fn) => Encoding.UTF8.GetString(CheckBytes(L, idx, fn));

    public static string? OptText(IntPtr L, int idx, string fn) => IsNoneOrNil(L, idx) ? null : CheckText(L, idx, fn);

    public static long CheckInteger(IntPtr L, int idx, string fn) =>
        TryInteger(L, idx, out var v) ? v : throw BadArgument(idx, fn, "number expected, got " + TypeName(L, idx));

    public static long OptInteger(IntPtr L, int idx, string fn, long fallback) =>
        IsNoneOrNil(L, idx) ? fallback : CheckInteger(L, idx, fn);

    public static double CheckNumber(IntPtr L, int idx, string fn)
    {
        int ok;
        double d = lua_tonumberx(L, idx, &ok);
        // Lua cannot read the "#" prefix as a number, so text such as "#5000000000" gets a second
        // chance here.
        if (ok == 0 && lua_type(L, idx) == TString && TryInteger(L, idx, out var i)) return i;
        return ok != 0 ? d : throw BadArgument(idx, fn, "number expected, got " + TypeName(L, idx));
    }

    public static ProtoError BadArgument(int idx, string fn, string why) => new($"bad argument #{idx} to '{fn}' ({why})");

    /// <summary>An integer from a Lua integer, a float with an integral value, or a string of digits
    /// (optionally "#"-prefixed, signed, or hexadecimal with "0x"), the forms 64-bit values take in scripts.</summary>
    public static bool TryInteger(IntPtr L, int idx, out long v)
    {
        int t = lua_type(L, idx);
        if (t == TNumber)
        {
            int ok;
            v = lua_tointegerx(L, idx, &ok);
            if (ok != 0) return true;
            double d = lua_tonumberx(L, idx, null);
            // integral floats beyond the integer range wrap as an unsigned value would
            if (Math.Floor(d) == d && d >= 0 && d < 18446744073709551616.0) { v = (long)(ulong)d; return true; }
            return false;
        }
        v = 0;
        if (t != TString) return false;
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        // Digits are parsed exactly before any double is involved; "9007199254740993" would lose
        // its last unit as a double.
        if (TryParseInteger(new ReadOnlySpan<byte>(p, (int)len), out v)) return true;
        // other numeric texts ("1e3", "7.0") as Lua reads them
        int isNumber;
        double n = lua_tonumberx(L, idx, &isNumber);
        if (isNumber == 0 || Math.Floor(n) != n || n < long.MinValue || n >= 18446744073709551616.0) return false;
        v = n < 9223372036854775808.0 ? (long)n : (long)(ulong)n;
        return true;
    }

    public static bool TryParseInteger(ReadOnlySpan<byte> s, out long v)
    {
        v = 0;
        s = Trim(s);
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        bool neg = false;
        // each minus sign negates once more, as the library's own reader does ("---1" is -1)
        while (s.Length > 0 && (s[0] == '-' || s[0] == '+'))
        {
            neg ^= s[0] == '-';
            s = s[1..];
        }
        if (s.Length == 0) return false;
        ulong u = 0;
        if (s.Length > 2 && s[0] == '0' && (s[1] == 'x' || s[1] == 'X'))
        {
            foreach (var c in s[2..])
            {
                int h = HexValue(c);
                if (h < 0) return false;
                u = (u << 4) | (uint)h;
            }
        }
        else
        {
            foreach (var c in s)
            {
                if (c < '0' || c > '9') return false;
                u = unchecked(u * 10 + (uint)(c - '0'));
            }
        }
        v = neg ? unchecked(-(long)u) : (long)u;
        return true;
    }

    static ReadOnlySpan<byte> Trim(ReadOnlySpan<byte> s)
    {
        while (s.Length > 0 && s[0] is (byte)' ' or (byte)'\t') s = s[1..];
        while (s.Length > 0 && s[^1] is (byte)' ' or (byte)'\t') s = s[..^1];
        return s;
    }

    public static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>Pushes a 64-bit value: an integer, or in the string modes a "#"-prefixed text when it does not fit 32 bits.</summary>
    public static void PushInt64(IntPtr L, long v, bool unsigned, Int64Mode mode)
    {
        // Values from int.MinValue to uint.MaxValue stay integers in every mode. Beyond that,
        // 5000000000 becomes "#5000000000" or, in the hexadecimal mode, "#0x12A05F200".
        if (mode == Int64Mode.Number || !((unsigned && v < 0) || v < int.MinValue || v > uint.MaxValue))
        {
            lua_pushinteger(L, v);
            return;
        }
        bool neg = !unsigned && v < 0;
        // Negating long.MinValue wraps to itself, and the cast then yields the right magnitude,
        // 9223372036854775808.
        ulong u = neg ? unchecked((ulong)-v) : (ulong)v;
        var text = mode == Int64Mode.String
            ? u.ToString(CultureInfo.InvariantCulture)
            : "0x" + u.ToString("X", CultureInfo.InvariantCulture);
        PushString(L, (neg ? "#-" : "#") + text);
    }

    public static void PushBool(IntPtr L, bool b) => lua_pushboolean(L, b ? 1 : 0);
}
