using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace StoryHost.Script.Proto;

/// <summary>Compiles .proto text with what it imports into file descriptors, resolving type names the way protoc
/// scopes them. Imports come from the script (texts it compiled before), from the built-in google/protobuf files
/// ("descriptor.proto" too), or from the script's unknown-import handler; never from disk.</summary>
internal sealed class ProtoCompiler(
    bool proto3Optional,
    Func<string, ProtoCompiler.Import?> find,
    Func<string, ProtoCompiler.Import?> unknownImport,
    Func<string, (string Name, bool IsEnum)?> unknownType)
{
    /// <summary>What an import name stands for: a text to compile, a compiled file, or nothing (the import is skipped).</summary>
    public sealed record Import(string? Text, FileDescriptorProto? File);

    static readonly Dictionary<string, ByteString> _builtins = BuiltinFiles();

    readonly Dictionary<string, FileDescriptorProto?> _files = [];
    readonly HashSet<string> _compiling = [];

    /// <summary>Every file compiled or imported, each after the files it imports.</summary>
    public readonly List<FileDescriptorProto> Files = [];

    static Dictionary<string, ByteString> BuiltinFiles()
    {
        var files = new[]
        {
            FileDescriptorSet.Descriptor.File, Any.Descriptor.File, Api.Descriptor.File, Duration.Descriptor.File,
            Empty.Descriptor.File, FieldMask.Descriptor.File, SourceContext.Descriptor.File, Struct.Descriptor.File,
            Timestamp.Descriptor.File, Google.Protobuf.WellKnownTypes.Type.Descriptor.File, Int32Value.Descriptor.File,
        }.ToDictionary(f => f.Name, f => f.SerializedData);
        files["descriptor.proto"] = files["google/protobuf/descriptor.proto"];
        return files;
    }

    /// <summary>The descriptor set of descriptor.proto, the types scripts read compiled schemas with.</summary>
    public static byte[] DescriptorTypes() =>
        new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(_builtins["descriptor.proto"]) } }.ToByteArray();

    public FileDescriptorProto Compile(string text, string name)
    {
        _compiling.Add(name);
        var parsed = ProtoParser.Parse(text, name, proto3Optional);
        var file = parsed.File;
        foreach (var dep in file.Dependency) Resolve(dep, name);
        var known = KnownTypes(file);
        foreach (var r in parsed.References)
        {
            if (Lookup(known, r.Name, r.Scope) is { } found) r.Resolve(found, known[found]);
            else if (unknownType(r.Name) is { } given) r.Resolve(given.Name.StartsWith('.') ? given.Name : "." + given.Name, given.IsEnum);
            else throw new ProtoError($"{name}:{r.At.Line}:{r.At.Column}: unknown type '{r.Name}'");
        }
        _compiling.Remove(name);
        _files[name] = file;
        Files.Add(file);
        return file;
    }

    FileDescriptorProto? Resolve(string name, string importer)
    {
        if (_files.TryGetValue(name, out var done)) return done;
        if (_compiling.Contains(name)) throw new ProtoError($"{importer}: import cycle through '{name}'");
        var import = find(name)
            ?? (_builtins.TryGetValue(name, out var data) ? new Import(null, FileDescriptorProto.Parser.ParseFrom(data)) : null)
            ?? unknownImport(name)
            ?? throw new ProtoError($"{importer}: module '{name}' not found");
        if (import.Text != null) return Compile(import.Text, name);
        var file = import.File;
        _files[name] = file;
        if (file == null) return null;
        foreach (var dep in file.Dependency) Resolve(dep, name);
        Files.Add(file);
        return file;
    }

    /// <summary>The message and enum types a file can name: its own and those of the files it imports, all the way down.</summary>
    Dictionary<string, bool> KnownTypes(FileDescriptorProto file)
    {
        var known = new Dictionary<string, bool>();
        var seen = new HashSet<FileDescriptorProto>();
        void AddFile(FileDescriptorProto f)
        {
            if (!seen.Add(f)) return;
            var prefix = f.Package.Length > 0 ? "." + f.Package : "";
            foreach (var e in f.EnumType) known[prefix + "." + e.Name] = true;
            foreach (var m in f.MessageType) AddMessage(prefix, m);
            foreach (var dep in f.Dependency)
                if (_files.GetValueOrDefault(dep) is { } d) AddFile(d);
        }
        void AddMessage(string prefix, DescriptorProto m)
        {
            var full = prefix + "." + m.Name;
            known[full] = false;
            foreach (var e in m.EnumType) known[full + "." + e.Name] = true;
            foreach (var n in m.NestedType) AddMessage(full, n);
        }
        AddFile(file);
        return known;
    }

    /// <summary>A name as written, looked up from the innermost scope outwards; a leading dot means a full name.</summary>
    static string? Lookup(Dictionary<string, bool> known, string name, string scope)
    {
        if (name.StartsWith('.')) return known.ContainsKey(name) ? name : null;
        while (true)
        {
            var candidate = scope + "." + name;
            if (known.ContainsKey(candidate)) return candidate;
            if (scope.Length == 0) return null;
            scope = scope[..Math.Max(scope.LastIndexOf('.'), 0)];
        }
    }
}
