namespace StoryHost.Script.Proto;

/// <summary>The protocol-buffer modules that scripts require: "proto" (the main module), "proto.io", "proto.buffer",
/// "proto.slice" and "proto.conv", and "protoc", which compiles .proto text for the main module.
/// All modules of one Lua state share its loaded types and options.</summary>
public static class ProtoModules
{
    // The openers stay referenced here for the whole run: Lua holds only their native entry points.
    static readonly KeraLua.LuaFunction s_pb = L => Open(L, "pb");
    static readonly KeraLua.LuaFunction s_io = L => Open(L, "io");
    static readonly KeraLua.LuaFunction s_buffer = L => Open(L, "buffer");
    static readonly KeraLua.LuaFunction s_slice = L => Open(L, "slice");
    static readonly KeraLua.LuaFunction s_conv = L => Open(L, "conv");
    static readonly KeraLua.LuaFunction s_protoc = L => Open(L, "protoc");

    /// <summary>The modules by the names require knows them, with their openers.</summary>
    public static IReadOnlyList<(string Name, KeraLua.LuaFunction Opener)> All { get; } =
    [
        ("proto", s_pb), ("proto.io", s_io), ("proto.buffer", s_buffer), ("proto.slice", s_slice), ("proto.conv", s_conv),
        ("protoc", s_protoc),
    ];

    /// <summary>Adds the modules straight to an environment .</summary>
    public static void AddTo(LuaEnv env)
    {
        foreach (var (name, opener) in All) env.AddBuiltin(name, opener);
    }

    static int Open(IntPtr L, string module)
    {
        var state = ProtoState.Of(L);
        state.PushModule(L, module);
        return 1;
    }
}
