namespace StoryHost.Script.Proto;

/// <summary>Field types as numbered in descriptors, their wire types and names.</summary>
internal static class WireKind
{
    /// <summary>A field whose descriptor gives no type: it loads, and fails when used.</summary>
    public const int Unknown = 0;

    /// <summary>The wire type no value has: what a field of no known type expects, so every tag mismatches it.</summary>
    public const int NoWire = 6;

    public const int Double = 1, Float = 2, Int64 = 3, UInt64 = 4, Int32 = 5, Fixed64 = 6, Fixed32 = 7, Bool = 8,
        String = 9, Group = 10, Message = 11, Bytes = 12, UInt32 = 13, Enum = 14, SFixed32 = 15, SFixed64 = 16,
        SInt32 = 17, SInt64 = 18;

    public const int Varint = 0, Bit64 = 1, Len = 2, StartGroup = 3, EndGroup = 4, Bit32 = 5;

    static readonly string[] _names =
    [
        "", "double", "float", "int64", "uint64", "int32", "fixed64", "fixed32", "bool", "string", "group", "message",
        "bytes", "uint32", "enum", "sfixed32", "sfixed64", "sint32", "sint64",
    ];

    static readonly string[] _wireNames = ["varint", "64bit", "bytes", "gstart", "gend", "32bit", "<unknown>", "<unknown>"];

    public static string Name(int type) => type > 0 && type < _names.Length ? _names[type] : "<unknown>";

    public static string WireName(int wire) => _wireNames[wire & 7];

    public static int WireOf(int type) => type switch
    {
        Double or Fixed64 or SFixed64 => Bit64,
        Float or Fixed32 or SFixed32 => Bit32,
        String or Bytes or Message => Len,
        Group => StartGroup,
        > 0 and <= SInt64 => Varint,
        _ => NoWire,
    };

    /// <summary>Whether a repeated field of this type may use the packed encoding.</summary>
    public static bool Packable(int type) => type is > Unknown and <= SInt64 and not (String or Bytes or Message or Group);

    public static bool Is64(int type) => type is Int64 or UInt64 or Fixed64 or SFixed64 or SInt64;

    public static bool IsUnsigned(int type) => type is UInt64 or Fixed64;

    // the format letter of each type, indexed like Names: the letter pack and unpack use, "t" for text, "g" for a
    // group and "S" for a message
    const string Formats = "!FfIUiXxbtgSsuvyYjJ";

    static readonly string[] _wireFormats = ["v", "q", "s", "!", "!", "d"];

    /// <summary>The format letter of a type.</summary>
    public static string Format(int type) => type > 0 && type < Formats.Length ? Formats[type].ToString() : "!";

    /// <summary>pb.typefmt of a name: the letter of a type or wire type name, or null when it names neither.</summary>
    public static string? FormatOfName(string name)
    {
        if (ByName(name) is var type and > 0) return Format(type);
        int wire = Array.IndexOf(_wireNames, name);
        return wire >= 0 && wire < _wireFormats.Length ? _wireFormats[wire] : null;
    }

    /// <summary>pb.typefmt of a letter: the type it stands for, the wire type of "d" and "q", else "!".</summary>
    public static string NameOfFormat(char c)
    {
        int type = Formats.IndexOf(c, 1);
        if (type > 0) return _names[type];
        int wire = Array.IndexOf(_wireFormats, c.ToString());
        return wire >= 0 && _wireFormats[wire] != "!" ? _wireNames[wire] : "!";
    }

    public static int ByName(string name) => Array.IndexOf(_names, name) is var i and > 0 ? i : 0;
}
