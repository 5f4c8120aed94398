using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace StoryHost.Script.Proto;

/// <summary>The message and enum types loaded into one Lua state from binary descriptor sets.</summary>
internal sealed class ProtoSchema
{
    static long _lastId;

    /// <summary>Tells the sets of one Lua state apart, for the hooks set on their types.</summary>
    public readonly long Id = Interlocked.Increment(ref _lastId);

    /// <summary>Types with a decode or encode hook, so codecs ask Lua only for those.</summary>
    public readonly HashSet<string> DecodeHooked = [], EncodeHooked = [];

    readonly Dictionary<string, ProtoType> _types = [];

    // extension fields by the type they extend, kept so they come back when that type is loaded again
    readonly Dictionary<string, List<(FieldDescriptorProto Field, FileStyle Style)>> _extensions = [];
    string[]? _sorted;
    int _sortedGeneration = -1;

    /// <summary>Changes whenever types are added or removed, so fields re-resolve the types they name.</summary>
    public int Generation { get; private set; }

    /// <summary>The full names of the loaded types in ordinal order.</summary>
    public string[] Sorted
    {
        get
        {
            if (_sorted == null || _sortedGeneration != Generation)
            {
                _sorted = [.. _types.Keys.Order(StringComparer.Ordinal)];
                _sortedGeneration = Generation;
            }
            return _sorted;
        }
    }

    /// <summary>Looks a type up by its name, with or without the leading dot.</summary>
    public ProtoType? Find(string name)
    {
        if (name.Length == 0) return null;
        return _types.GetValueOrDefault(name[0] == '.' ? name : "." + name);
    }

    // names removed one by one with pb.clear(name), until loaded again
    readonly HashSet<string> _cleared = [];

    public bool WasCleared(string name) => _cleared.Count > 0 && _cleared.Contains(name[0] == '.' ? name : "." + name);

    public void Clear()
    {
        _types.Clear();
        _cleared.Clear();
        _extensions.Clear();
        Generation++;
    }

    public void RemoveField(ProtoType t, ProtoField f)
    {
        t.RemoveField(f);
        Generation++;
    }

    public bool Remove(string name)
    {
        var t = Find(name);
        if (t == null) return false;
        _types.Remove(t.FullName);
        _cleared.Add(t.FullName);
        Generation++;
        return true;
    }

    /// <summary>Adds the types of a serialized FileDescriptorSet; types already loaded under the same name are replaced.
    /// On malformed data nothing is added and the offset (from 1) of the value that could not be read is returned; else the data's length.</summary>
    public bool Load(ReadOnlySpan<byte> data, out int failedAt)
    {
        var set = new FileDescriptorSet();
        try
        {
            set.MergeFrom(new CodedInputStream(data.ToArray()));
        }
        catch (InvalidProtocolBufferException)
        {
            failedAt = DescriptorWalk.FailureOffset(data, FileDescriptorSet.Descriptor) + 1;
            return false;
        }
        failedAt = data.Length;
        // a field without a name cannot be addressed; one without a type loads and fails when used
        if (HasUnusableField(set)) return false;
        foreach (var file in set.File) AddFile(file);
        foreach (var name in _extensions.Keys)
            if (_types.TryGetValue(name, out var t)) ApplyExtensions(t);
        Generation++;
        return true;
    }

    static bool HasUnusableField(FileDescriptorSet set)
    {
        static IEnumerable<FieldDescriptorProto> Fields(DescriptorProto m) =>
            m.Field.Concat(m.Extension).Concat(m.NestedType.SelectMany(Fields));
        return set.File.SelectMany(f => f.Extension.Concat(f.MessageType.SelectMany(Fields)))
            .Any(fd => fd.Name.Length == 0);
    }

    void AddFile(FileDescriptorProto file)
    {
        var prefix = file.Package.Length > 0 ? "." + file.Package : "";
        var style = FileStyle.Of(file);
        foreach (var e in file.EnumType) AddEnum(prefix, e);
        foreach (var m in file.MessageType) AddMessage(prefix, m, style);
        foreach (var x in file.Extension) AddExtension(x, style);
    }

    void AddExtension(FieldDescriptorProto x, FileStyle style)
    {
        var extendee = x.Extendee.StartsWith('.') ? x.Extendee : "." + x.Extendee;
        if (!_extensions.TryGetValue(extendee, out var list)) _extensions[extendee] = list = [];
        list.RemoveAll(e => e.Field.Number == x.Number);
        list.Add((x, style));
    }

    /// <summary>Adds the extension fields known for a type to its own fields.</summary>
    void ApplyExtensions(ProtoType t)
    {
        if (!_extensions.TryGetValue(t.FullName, out var list)) return;
        var fields = t.Fields.Where(f => !list.Any(e => e.Field.Number == f.Number)).ToList();
        fields.AddRange(list.Select(e => NewField(e.Field, t, e.Style, [])));
        t.SetFields(fields);
    }

    void AddEnum(string prefix, EnumDescriptorProto e)
    {
        var t = new ProtoType { FullName = prefix + "." + e.Name, Basename = e.Name, IsEnum = true };
        t.SetValues(e.Value.Select(v => (v.Name, v.Number)).ToList());
        _types[t.FullName] = t;
        _cleared.Remove(t.FullName);
    }

    void AddMessage(string prefix, DescriptorProto m, FileStyle style)
    {
        var t = new ProtoType
        {
            FullName = prefix + "." + m.Name,
            Basename = m.Name,
            IsMap = m.Options?.MapEntry == true,
            IsProto3 = style.Proto3,
            Oneofs = m.OneofDecl.Select(o => o.Name).ToArray(),
        };
        foreach (var e in m.EnumType) AddEnum(t.FullName, e);
        foreach (var n in m.NestedType) AddMessage(t.FullName, n, style);
        foreach (var x in m.Extension) AddExtension(x, style);
        var mapEntries = m.NestedType.Where(n => n.Options?.MapEntry == true).Select(n => t.FullName + "." + n.Name).ToHashSet();
        t.SetFields(m.Field.Select(fd => NewField(fd, t, style, mapEntries)).ToList());
        _types[t.FullName] = t;
        _cleared.Remove(t.FullName);
    }

    ProtoField NewField(FieldDescriptorProto fd, ProtoType owner, FileStyle style, HashSet<string> mapEntries)
    {
        // a descriptor may name the type without saying whether it is a message or an enum
        var type = fd.HasType ? (int)fd.Type : !fd.HasTypeName ? WireKind.Unknown
            : Find(fd.TypeName) is { IsEnum: true } ? WireKind.Enum : WireKind.Message;
        var repeated = fd.Label == FieldDescriptorProto.Types.Label.Repeated;
        var f = new ProtoField
        {
            Name = fd.Name,
            Number = fd.Number,
            Type = type,
            Owner = owner,
            Repeated = repeated,
            TypeName = fd.HasTypeName ? fd.TypeName : null,
            DefaultText = fd.HasDefaultValue ? fd.DefaultValue : null,
            OneofIndex = fd.HasOneofIndex ? fd.OneofIndex : -1,
            Proto3Optional = fd.Proto3Optional,
        };
        f.IsMap = repeated && type == WireKind.Message && f.TypeName != null && mapEntries.Contains(f.TypeName);
        f.Packed = repeated && WireKind.Packable(type) && style.Packed(fd);
        f.Implicit = !repeated && type != WireKind.Message && type != WireKind.Group && !fd.HasOneofIndex
            && !fd.HasExtendee && style.ImplicitPresence(fd);
        return f;
    }

    /// <summary>How a file's syntax or edition decides packing and presence.</summary>
    readonly record struct FileStyle(bool Proto3, bool Editions, FeatureSet? Features)
    {
        public static FileStyle Of(FileDescriptorProto file) =>
            new(file.Syntax == "proto3", file.Syntax == "editions", file.Options?.Features);

        public bool Packed(FieldDescriptorProto fd)
        {
            if (fd.Options?.HasPacked == true) return fd.Options.Packed;
            if (Editions)
            {
                var enc = fd.Options?.Features?.HasRepeatedFieldEncoding == true ? fd.Options.Features.RepeatedFieldEncoding
                    : Features?.HasRepeatedFieldEncoding == true ? Features.RepeatedFieldEncoding
                    : FeatureSet.Types.RepeatedFieldEncoding.Packed;
                return enc != FeatureSet.Types.RepeatedFieldEncoding.Expanded;
            }
            return Proto3;
        }

        public bool ImplicitPresence(FieldDescriptorProto fd)
        {
            if (Editions)
            {
                var p = fd.Options?.Features?.HasFieldPresence == true ? fd.Options.Features.FieldPresence
                    : Features?.HasFieldPresence == true ? Features.FieldPresence
                    : FeatureSet.Types.FieldPresence.Explicit;
                return p == FeatureSet.Types.FieldPresence.Implicit;
            }
            return Proto3 && !fd.Proto3Optional;
        }
    }
}
