using Google.Protobuf;
using Google.Protobuf.Reflection;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>The protoc module's native half: .proto text compiled to binary descriptor sets, and the descriptor types
/// loaded into the current state.</summary>
internal static class ProtocFunctions
{
    public static void AddTo(Action<string, ProtoFunction> add)
    {
        add("protoc_compile", Compile);
        add("protoc_reload", static (s, L) =>
        {
            LoadDescriptorTypes(s);
            lua_pushboolean(L, 1);
            return 1;
        });
    }

    public static void LoadDescriptorTypes(ProtoState s) => s.Schema.Load(ProtoCompiler.DescriptorTypes(), out _);

    /// <summary>compile(text, name, find, unknown_import, unknown_type, include_imports, proto3_optional): the descriptor
    /// set to load (the file, after what it imports when include_imports is set) and the set of every file read.
    /// find and unknown_import answer an import name with "text", source or "file", encoded descriptor or "skip";
    /// unknown_type answers a type name with a full name and "message" or "enum".</summary>
    static int Compile(ProtoState s, IntPtr L)
    {
        var text = LuaArgs.CheckText(L, 1, "compile");
        var name = LuaArgs.OptText(L, 2, "compile") ?? "<input>";
        var compiler = new ProtoCompiler(lua_toboolean(L, 7) != 0, n => Import(L, 3, n), n => Import(L, 4, n), n => UnknownType(L, n));
        var file = compiler.Compile(text, name);
        var output = lua_toboolean(L, 6) != 0 ? compiler.Files : [file];
        PushBytes(L, new FileDescriptorSet { File = { output } }.ToByteArray());
        PushBytes(L, new FileDescriptorSet { File = { compiler.Files } }.ToByteArray());
        return 2;
    }

    /// <summary>Calls the handler at idx, when it is a function, with one text; leaves its two results on the stack.</summary>
    static bool CallHandler(IntPtr L, int idx, string arg)
    {
        if (lua_type(L, idx) != TFunction) return false;
        lua_pushvalue(L, idx);
        PushString(L, arg);
        if (PCall(L, 1, 2, 0) != Ok)
        {
            var message = LuaApi.ToString(L, -1) ?? "error in a protoc handler";
            Pop(L, 1);
            throw new ProtoError(message);
        }
        return true;
    }

    static ProtoCompiler.Import? Import(IntPtr L, int idx, string name)
    {
        if (!CallHandler(L, idx, name)) return null;
        try
        {
            return LuaApi.ToString(L, -2) switch
            {
                "text" => new ProtoCompiler.Import(LuaApi.ToString(L, -1), null),
                "file" => new ProtoCompiler.Import(null, FileDescriptorProto.Parser.ParseFrom(LuaApi.ToBytes(L, -1) ?? [])),
                "skip" => new ProtoCompiler.Import(null, null),
                _ => null,
            };
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new ProtoError($"import '{name}': {e.Message}");
        }
        finally
        {
            Pop(L, 2);
        }
    }

    static (string, bool)? UnknownType(IntPtr L, string name)
    {
        if (!CallHandler(L, 5, name)) return null;
        var full = lua_type(L, -2) == TString ? LuaApi.ToString(L, -2) : null;
        var kind = LuaApi.ToString(L, -1);
        Pop(L, 2);
        return full == null ? null : (full, kind == "enum");
    }
}
