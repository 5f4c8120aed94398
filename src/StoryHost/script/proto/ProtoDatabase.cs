namespace StoryHost.Script.Proto;

/// <summary>What <c>pb.state</c> swaps as one: the loaded types, the options, and which types have hooks. Its Lua half
/// (the hook functions and default tables) lives in the uservalue of the state's userdata.</summary>
internal sealed class ProtoDatabase
{
    public readonly ProtoSchema Schema = new();
    public readonly ProtoOptions Options = new();

    /// <summary>Types with a decode or encode hook, so codecs ask Lua only for those.</summary>
    public readonly HashSet<string> DecodeHooked = [], EncodeHooked = [];

    /// <summary>Types whose default table a script set itself; the others are remade when the types change.</summary>
    public readonly HashSet<string> DefaultsSet = [];
    public int DefaultsGeneration;

    /// <summary>Whether "*array" or "*map" metatables were set, so decoding asks Lua for them only then.</summary>
    public bool ArrayMetatable, MapMetatable;
}
