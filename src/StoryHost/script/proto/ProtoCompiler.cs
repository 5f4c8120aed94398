/*
 * Turns .proto text into file descriptors whose type references are full names. Compile parses a
 * text, has Resolve bring in its imports (which may call Compile again), then replaces the written
 * type names using KnownTypes and Lookup, and last encodes custom options into their options
 * messages. The instance carries state from call to call: _files caches what each import name
 * gave, _compiling catches cycles, and Files collects the results in dependency order. Failures
 * are thrown as ProtoError.
 */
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

    /// <summary>
    /// Held as serialized bytes, so that each import parses a descriptor message of its own instead
    /// of sharing a mutable one.
    /// </summary>
    static readonly Dictionary<string, ByteString> _builtins = BuiltinFiles();

    /// <summary>
    /// A null value records an import that is skipped, so the handlers are not asked for that name
    /// again.
    /// </summary>
    readonly Dictionary<string, FileDescriptorProto?> _files = [];
    /// <summary>
    /// Names whose Compile is still running; meeting one of them as an import means a cycle.
    /// </summary>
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
        // The same bytes under the short name, so both spellings of the import work.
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
        // Imports must be in _files before KnownTypes runs, since it finds the types of
        // dependencies only there.
        foreach (var dep in file.Dependency) Resolve(dep, name);
        var known = KnownTypes(file);
        foreach (var r in parsed.References)
        {
            // The value stored in known tells an enum (true) from a message (false), which the
            // bare name in the text cannot show.
            if (Lookup(known, r.Name, r.Scope) is { } found) r.Resolve(found, known[found]);
            else if (unknownType(r.Name) is { } given) r.Resolve(given.Name.StartsWith('.') ? given.Name : "." + given.Name, given.IsEnum);
            else throw new ProtoError($"{name}:{r.At.Line}:{r.At.Column}: unknown type '{r.Name}'");
        }
        if (parsed.CustomOptions.Count > 0) WriteCustomOptions(file, parsed.CustomOptions);
        _compiling.Remove(name);
        _files[name] = file;
        // Added only now, after the imports have added themselves, which keeps each file behind
        // those it depends on.
        Files.Add(file);
        return file;
    }

    FileDescriptorProto? Resolve(string name, string importer)
    {
        if (_files.TryGetValue(name, out var done)) return done;
        if (_compiling.Contains(name)) throw new ProtoError($"{importer}: import cycle through '{name}'");
        // The first source that answers wins: the script's own text comes before a built-in file
        // of the same name, and the unknown-import handler is asked last.
        var import = find(name)
            ?? (_builtins.TryGetValue(name, out var data) ? new Import(null, FileDescriptorProto.Parser.ParseFrom(data)) : null)
            ?? unknownImport(name)
            ?? throw new ProtoError($"{importer}: module '{name}' not found");
        // Compile does its own recording in _files and Files.
        if (import.Text != null) return Compile(import.Text, name);
        var file = import.File;
        // Recorded before its dependencies are followed, so compiled files that import each other
        // end at the cache lookup instead of recursing forever.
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
            // A file reached by two import paths is walked once, and a loop of imports ends here.
            if (!seen.Add(f)) return;
            var prefix = f.Package.Length > 0 ? "." + f.Package : "";
            foreach (var e in f.EnumType) known[prefix + "." + e.Name] = true;
            foreach (var m in f.MessageType) AddMessage(prefix, m);
            // A skipped import is null in _files and adds no names, so its types are left to the
            // unknownType handler.
            foreach (var dep in f.Dependency)
                if (_files.GetValueOrDefault(dep) is { } d) AddFile(d);
        }
        void AddMessage(string prefix, DescriptorProto m)
        {
            // In package "game", message Item gives ".game.Item", and its nested enum Kind gives
            // ".game.Item.Kind".
            var full = prefix + "." + m.Name;
            known[full] = false;
            foreach (var e in m.EnumType) known[full + "." + e.Name] = true;
            foreach (var n in m.NestedType) AddMessage(full, n);
        }
        AddFile(file);
        return known;
    }

    /// <summary>Writes custom options into their options messages as the extension fields they name (scalar values
    /// only), so a script decoding the compiled set reads them; options naming no known extension are dropped.</summary>
    void WriteCustomOptions(FileDescriptorProto file, List<ProtoParser.CustomOption> options)
    {
        var extensions = new Dictionary<string, FieldDescriptorProto>();
        var seen = new HashSet<FileDescriptorProto>();
        void AddFile(FileDescriptorProto f)
        {
            if (!seen.Add(f)) return;
            var prefix = f.Package.Length > 0 ? "." + f.Package : "";
            foreach (var x in f.Extension) extensions[prefix + "." + x.Name] = x;
            foreach (var m in f.MessageType) AddMessage(prefix + "." + m.Name, m);
            foreach (var dep in f.Dependency)
                if (_files.GetValueOrDefault(dep) is { } d) AddFile(d);
        }
        void AddMessage(string full, DescriptorProto m)
        {
            // An extension declared inside a message is named under that message, not under the
            // one it extends.
            foreach (var x in m.Extension) extensions[full + "." + x.Name] = x;
            foreach (var n in m.NestedType) AddMessage(full + "." + n.Name, n);
        }
        AddFile(file);
        // Lookup needs a map to bool; only the keys matter here.
        var known = extensions.Keys.ToDictionary(k => k, _ => false);
        foreach (var o in options)
        {
            if (Lookup(known, o.Name, o.Scope) is not { } full) continue;
            var x = extensions[full];
            // An extension applies only to the options message it extends: one for
            // google.protobuf.FieldOptions is ignored on a message's options.
            if (x.Extendee.TrimStart('.') != o.Options.Descriptor.FullName) continue;
            // Merging adds the encoded field to options already set; being unknown to the
            // generated class, it is kept and written out again on serialization.
            if (EncodeOption(x, o.Value) is { } bytes) o.Options.MergeFrom(bytes);
        }
    }

    static byte[]? EncodeOption(FieldDescriptorProto x, ProtoLexer.Token value)
    {
        using var ms = new MemoryStream();
        var w = new CodedOutputStream(ms);
        var t = value.Text;
        // Only decimal text within the range of long counts as an integer, so an enum value given
        // by name does not.
        bool integer = long.TryParse(t, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long n);
        switch (x.Type)
        {
            case FieldDescriptorProto.Types.Type.String or FieldDescriptorProto.Types.Type.Bytes when value.Bytes != null:
                w.WriteTag(x.Number, WireFormat.WireType.LengthDelimited);
                w.WriteBytes(ByteString.CopyFrom(value.Bytes));
                break;
            case FieldDescriptorProto.Types.Type.Bool when t is "true" or "false":
                w.WriteTag(x.Number, WireFormat.WireType.Varint);
                w.WriteBool(t == "true");
                break;
            case FieldDescriptorProto.Types.Type.Double or FieldDescriptorProto.Types.Type.Float
                when double.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d):
                bool isDouble = x.Type == FieldDescriptorProto.Types.Type.Double;
                // The tag's wire type must match the width written after it: eight bytes for a
                // double, four for a float.
                w.WriteTag(x.Number, isDouble ? WireFormat.WireType.Fixed64 : WireFormat.WireType.Fixed32);
                if (isDouble) w.WriteDouble(d);
                else w.WriteFloat((float)d);
                break;
            case FieldDescriptorProto.Types.Type.Int32 or FieldDescriptorProto.Types.Type.Int64 or FieldDescriptorProto.Types.Type.Uint32
                or FieldDescriptorProto.Types.Type.Uint64 or FieldDescriptorProto.Types.Type.Enum when integer:
                w.WriteTag(x.Number, WireFormat.WireType.Varint);
                // A negative value takes the ten-byte varint that protobuf also uses for a
                // negative int32.
                w.WriteInt64(n);
                break;
            default:
                // A type not listed above, or a value that does not suit its type, gives null, and
                // the caller leaves the option out.
                return null;
        }
        // The coded stream buffers its output, so without the flush the array would lack bytes.
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A name as written, looked up from the innermost scope outwards; a leading dot means a full name.</summary>
    static string? Lookup(Dictionary<string, bool> known, string name, string scope)
    {
        if (name.StartsWith('.')) return known.ContainsKey(name) ? name : null;
        while (true)
        {
            // The scope is empty or starts with a dot, like the keys. For "Kind" in ".game.Item"
            // the tries are ".game.Item.Kind", ".game.Kind" and ".Kind".
            var candidate = scope + "." + name;
            if (known.ContainsKey(candidate)) return candidate;
            if (scope.Length == 0) return null;
            // Cuts the last scope segment; ".game" has its only dot at 0 and becomes empty, which
            // allows one last try at the root.
            scope = scope[..Math.Max(scope.LastIndexOf('.'), 0)];
        }
    }
}
