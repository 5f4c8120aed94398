using System.Globalization;
using System.Text;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>Default values of scalar fields, from the descriptor's default text or the type's zero.</summary>
internal static class ProtoDefaults
{
    public static bool Push(IntPtr L, ProtoSchema schema, ProtoOptions options, ProtoField f, bool zero)
    {
        var text = f.DefaultText;
        if (text == null && !zero) return false;
        switch (f.Type)
        {
            case WireKind.String:
                PushString(L, text ?? "");
                return true;
            case WireKind.Bytes:
                PushBytes(L, text == null ? [] : Unescape(text));
                return true;
            case WireKind.Bool:
                if (text is not (null or "true" or "false") && !zero) return false;
                lua_pushboolean(L, text == "true" ? 1 : 0);
                return true;
            case WireKind.Float or WireKind.Double:
                lua_pushnumber(L, text == null ? 0.0 : ParseFloat(text));
                return true;
            case WireKind.Enum:
                var et = f.Ref(schema);
                if (text != null)
                {
                    if (!options.EnumAsName && et != null && et.ValueByName.TryGetValue(text, out var v)) lua_pushinteger(L, v);
                    else PushString(L, text);
                    return true;
                }
                // the zero value: named when the enum has a name for 0, else the number, whatever value comes first
                if (options.EnumAsName && et != null && et.NameByValue.TryGetValue(0, out var zeroName)) PushString(L, zeroName);
                else lua_pushinteger(L, 0);
                return true;
            case WireKind.Message or WireKind.Group:
                return false;
        }
        long n = 0;
        if (text != null && !LuaArgs.TryParseInteger(Encoding.UTF8.GetBytes(text), out n)) return false;
        if (WireKind.Is64(f.Type)) LuaArgs.PushInt64(L, n, WireKind.IsUnsigned(f.Type), options.Int64);
        else lua_pushinteger(L, n);
        return true;
    }

    static double ParseFloat(string s) => s switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
    };

    /// <summary>Undoes the C escaping that descriptors use for default values of bytes fields.</summary>
    public static byte[] Unescape(string s)
    {
        var src = Encoding.UTF8.GetBytes(s);
        var o = new List<byte>(src.Length);
        for (int i = 0; i < src.Length; i++)
        {
            byte c = src[i];
            // A backslash that ends the text has nothing to escape and is kept.
            if (c != '\\' || i + 1 >= src.Length) { o.Add(c); continue; }
            c = src[++i];
            switch ((char)c)
            {
                case 'n': o.Add(10); break;
                case 'r': o.Add(13); break;
                case 't': o.Add(9); break;
                case 'a': o.Add(7); break;
                case 'b': o.Add(8); break;
                case 'f': o.Add(12); break;
                case 'v': o.Add(11); break;
                case 'x' or 'X':
                    int h = 0, k = 0;
                    while (k < 2 && i + 1 < src.Length && LuaArgs.HexValue(src[i + 1]) is var d and >= 0) { h = h * 16 + d; i++; k++; }
                    o.Add((byte)h);
                    break;
                case >= '0' and <= '7':
                    int oct = c - '0';
                    // Up to three octal digits make one byte: \101 starts at 1, then 1*8+0 = 8,
                    // then 8*8+1 = 65.
                    for (int m = 0; m < 2 && i + 1 < src.Length && src[i + 1] is >= (byte)'0' and <= (byte)'7'; m++) oct = oct * 8 + (src[++i] - '0');
                    o.Add((byte)oct);
                    break;
                default: o.Add(c); break;
            }
        }
        return [.. o];
    }
}
