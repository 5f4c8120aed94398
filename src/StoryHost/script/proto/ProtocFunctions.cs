extern alias ProtobufNet;
using ProtobufNet::Google.Protobuf.Reflection;
using static StoryHost.Script.LuaApi;
namespace StoryHost.Script.Proto;

/// <summary>The protoc module's native half: .proto text compiled to a binary descriptor set. Imports are found among
/// the texts the script compiled before (and the well-known google/protobuf files), never on disk.</summary>
internal static class ProtocFunctions
{
    public static void AddTo(Action<string, ProtoFunction> add)
    {
        add("protoc_compile", Compile);
    }

    /// <summary>compile(text, name, sources): the descriptor set of the file and what it imports.</summary>
    static int Compile(ProtoState s, IntPtr L)
    {
        var text = LuaArgs.CheckText(L, 1, "compile");
        var name = LuaArgs.OptText(L, 2, "compile") ?? "<input>";
        var sources = new Dictionary<string, string>();
        if (lua_type(L, 3) == TTable)
        {
            lua_pushnil(L);
            while (lua_next(L, 3) != 0)
            {
                if (lua_type(L, -2) == TString && lua_type(L, -1) == TString)
                    sources[LuaApi.ToString(L, -2)!] = LuaApi.ToString(L, -1)!;
                Pop(L, 1);
            }
        }
        var set = new FileDescriptorSet { FileSystem = new Sources(sources) };
        set.Add(name, true, new StringReader(text));
        foreach (var (file, source) in sources)
            if (file != name) set.Add(file, false, new StringReader(source));
        set.Process();
        var errors = set.GetErrors().Where(e => e.IsError).ToArray();
        if (errors.Length > 0)
            throw new ProtoError(string.Join("\n", errors.Select(e => $"{e.File}:{e.LineNumber}:{e.ColumnNumber}: {e.Message}")));
        using var output = new MemoryStream();
        set.Serialize(FileDescriptorSet.Serializer, output, true);
        PushBytes(L, output.GetBuffer().AsSpan(0, (int)output.Length));
        return 1;
    }

    /// <summary>The files an import may name: texts handed in by the script.</summary>
    sealed class Sources(Dictionary<string, string> files) : IFileSystem
    {
        public bool Exists(string path) => files.ContainsKey(path);

        public TextReader? OpenText(string path) => files.TryGetValue(path, out var t) ? new StringReader(t) : null;
    }
}
