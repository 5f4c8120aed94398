namespace StoryHost.Script.Proto;

/// <summary>Field types as numbered in descriptors, their wire types and names.</summary>
internal static class WireKind
{
    public const int Double = 1, Float = 2, Int64 = 3, UInt64 = 4, Int32 = 5, Fixed64 = 6, Fixed32 = 7, Bool = 8,
        String = 9, Group = 10, Message = 11, Bytes = 12, UInt32 = 13, Enum = 14, SFixed32 = 15, SFixed64 = 16,
        SInt32 = 17, SInt64 = 18;

    public const int Varint = 0, Bit64 = 1, Len = 2, StartGroup = 3, EndGroup = 4, Bit32 = 5;

    static readonly string[] Names =
    [
        "", "double", "float", "int64", "uint64", "int32", "fixed64", "fixed32", "bool", "string", "group", "message",
        "bytes", "uint32", "enum", "sfixed32", "sfixed64", "sint32", "sint64",
    ];

    static readonly string[] WireNames = ["varint", "64bit", "bytes", "gstart", "gend", "32bit", "<unknown>", "<unknown>"];

    public static string Name(int type) => type > 0 && type < Names.Length ? Names[type] : "<unknown>";

    public static string WireName(int wire) => WireNames[wire & 7];

    public static int WireOf(int type) => type switch
    {
        Double or Fixed64 or SFixed64 => Bit64,
        Float or Fixed32 or SFixed32 => Bit32,
        String or Bytes or Message => Len,
        Group => StartGroup,
        _ => Varint,
    };

    /// <summary>Whether a repeated field of this type may use the packed encoding.</summary>
    public static bool Packable(int type) => type is not (String or Bytes or Message or Group);

    public static bool Is64(int type) => type is Int64 or UInt64 or Fixed64 or SFixed64 or SInt64;

    public static bool IsUnsigned(int type) => type is UInt64 or Fixed64;

    /// <summary>The format character of the buffer and slice modules that reads or writes one value of a type.</summary>
    public static string Format(int type) => type switch
    {
        Double => "F",
        Float => "f",
        Int64 => "I",
        UInt64 => "U",
        Int32 => "i",
        Fixed64 => "X",
        Fixed32 => "x",
        Bool => "b",
        String or Bytes or Message => "s",
        UInt32 => "u",
        Enum => "v",
        SFixed32 => "y",
        SFixed64 => "Y",
        SInt32 => "j",
        SInt64 => "J",
        _ => "!",
    };

    public static int ByName(string name) => Array.IndexOf(Names, name) is var i and > 0 ? i : 0;
}
