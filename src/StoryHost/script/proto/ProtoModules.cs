namespace StoryHost.Script.Proto;

/// <summary>The protocol-buffer modules that scripts require: "proto" (the main module), "proto.io", "proto.buffer",
/// "proto.slice" and "proto.conv", and "protoc", which compiles .proto text for the main module.
/// All modules of one Lua state share its loaded types and options.</summary>
public static class ProtoModules
{
    // The openers stay referenced here for the whole run: Lua holds only their native entry points.
    static readonly KeraLua.LuaFunction _pb = L => Open(L, "pb");
    static readonly KeraLua.LuaFunction _io = L => Open(L, "io");
    static readonly KeraLua.LuaFunction _buffer = L => Open(L, "buffer");
    static readonly KeraLua.LuaFunction _slice = L => Open(L, "slice");
    static readonly KeraLua.LuaFunction _conv = L => Open(L, "conv");
    static readonly KeraLua.LuaFunction _protoc = L => Open(L, "protoc");

    /// <summary>The modules by the names require knows them, with their openers.</summary>
    public static IReadOnlyList<(string Name, KeraLua.LuaFunction Opener)> All { get; } =
    [
        ("proto", _pb), ("proto.io", _io), ("proto.buffer", _buffer), ("proto.slice", _slice), ("proto.conv", _conv),
        ("protoc", _protoc),
    ];

    /// <summary>Adds the modules to an environment.</summary>
    public static void AddTo(LuaEnv env)
    {
        foreach (var (name, opener) in All) env.AddBuiltin(name, opener);
    }

    static int Open(IntPtr L, string module)
    {
        var state = ProtoState.Of(L);
        // scripts read compiled schemas with the descriptor types, which requiring protoc loads
        if (module == "protoc") ProtocFunctions.LoadDescriptorTypes(state);
        state.PushModule(L, module);
        return 1;
    }
}
