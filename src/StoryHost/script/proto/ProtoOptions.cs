namespace StoryHost.Script.Proto;

/// <summary>How integers of 64 bits come back from decoding.</summary>
internal enum Int64Mode { Number, String, HexString }

/// <summary>Which fields a decoded table gets when the data leaves them out.</summary>
internal enum DefaultsMode { Auto, None, Use, Metatable }

/// <summary>The switches of pb.option for one Lua state.</summary>
internal sealed class ProtoOptions
{
    public bool EnumAsName = true;
    public Int64Mode Int64 = Int64Mode.Number;
    public DefaultsMode Defaults = DefaultsMode.Auto;
    public bool EncodeDefaults;
    public bool DecodeDefaultArray, DecodeDefaultMessage;
    public bool DecodeHooks, EncodeHooks;

    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsName = true; break;
            case "enum_as_value": EnumAsName = false; break;
            case "int64_as_number": Int64 = Int64Mode.Number; break;
            case "int64_as_string": Int64 = Int64Mode.String; break;
            case "int64_as_hexstring": Int64 = Int64Mode.HexString; break;
            case "auto_default_values": Defaults = DefaultsMode.Auto; break;
            case "no_default_values": Defaults = DefaultsMode.None; break;
            case "use_default_values": Defaults = DefaultsMode.Use; break;
            case "use_default_metatable": Defaults = DefaultsMode.Metatable; break;
            case "encode_default_values": EncodeDefaults = true; break;
            case "no_encode_default_values": EncodeDefaults = false; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "decode_default_message": DecodeDefaultMessage = true; break;
            case "no_decode_default_message": DecodeDefaultMessage = false; break;
            case "enable_hooks": DecodeHooks = true; break;
            case "disable_hooks": DecodeHooks = false; break;
            case "enable_enchooks": EncodeHooks = true; break;
            case "disable_enchooks": EncodeHooks = false; break;
            case "encode_order" or "no_encode_order": break; // fields are always written in field-number order
            default: return false;
        }
        return true;
    }

    /// <summary>Whether a decoded table of this type gets its missing scalar fields filled in.</summary>
    public bool FillsDefaults(ProtoType t) => Defaults switch
    {
        DefaultsMode.Use => true,
        DefaultsMode.Auto => t.IsProto3,
        _ => false,
    };
}
