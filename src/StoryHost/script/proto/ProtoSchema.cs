using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace StoryHost.Script.Proto;

/// <summary>The message and enum types loaded into one Lua state from binary descriptor sets.</summary>
internal sealed class ProtoSchema
{
    readonly Dictionary<string, ProtoType> _types = [];

    /// <summary>Changes whenever types are added or removed, so fields re-resolve the types they name.</summary>
    public int Generation { get; private set; }

    public IEnumerable<ProtoType> Types => _types.Values;

    /// <summary>Looks a type up by its name, with or without the leading dot.</summary>
    public ProtoType? Find(string name)
    {
        if (name.Length == 0) return null;
        return _types.GetValueOrDefault(name[0] == '.' ? name : "." + name);
    }

    public void Clear()
    {
        _types.Clear();
        Generation++;
    }

    public bool Remove(string name)
    {
        var t = Find(name);
        if (t == null) return false;
        _types.Remove(t.FullName);
        Generation++;
        return true;
    }

    /// <summary>Adds the types of a serialized FileDescriptorSet; types already loaded under the same name are replaced.
    /// On malformed data nothing is added and the byte offset where reading failed is returned.</summary>
    public bool Load(ReadOnlySpan<byte> data, out int failedAt)
    {
        var set = new FileDescriptorSet();
        var input = new CodedInputStream(data.ToArray());
        try
        {
            set.MergeFrom(input);
        }
        catch (InvalidProtocolBufferException)
        {
            failedAt = (int)input.Position;
            return false;
        }
        failedAt = data.Length;
        foreach (var file in set.File) AddFile(file);
        Generation++;
        return true;
    }

    void AddFile(FileDescriptorProto file)
    {
        var prefix = file.Package.Length > 0 ? "." + file.Package : "";
        var style = FileStyle.Of(file);
        foreach (var e in file.EnumType) AddEnum(prefix, e);
        foreach (var m in file.MessageType) AddMessage(prefix, m, style);
    }

    void AddEnum(string prefix, EnumDescriptorProto e)
    {
        var t = new ProtoType { FullName = prefix + "." + e.Name, Basename = e.Name, IsEnum = true };
        t.SetValues(e.Value.Select(v => (v.Name, v.Number)).ToList());
        _types[t.FullName] = t;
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
        var mapEntries = m.NestedType.Where(n => n.Options?.MapEntry == true).Select(n => t.FullName + "." + n.Name).ToHashSet();
        var fields = new List<ProtoField>(m.Field.Count);
        foreach (var fd in m.Field)
        {
            var type = (int)fd.Type;
            var repeated = fd.Label == FieldDescriptorProto.Types.Label.Repeated;
            var f = new ProtoField
            {
                Name = fd.Name,
                Number = fd.Number,
                Type = type,
                Owner = t,
                Repeated = repeated,
                TypeName = fd.HasTypeName ? fd.TypeName : null,
                DefaultText = fd.HasDefaultValue ? fd.DefaultValue : null,
                OneofIndex = fd.HasOneofIndex ? fd.OneofIndex : -1,
                Proto3Optional = fd.Proto3Optional,
            };
            f.IsMap = repeated && type == WireKind.Message && f.TypeName != null && mapEntries.Contains(f.TypeName);
            f.Packed = repeated && WireKind.Packable(type) && style.Packed(fd);
            f.Implicit = !repeated && type != WireKind.Message && type != WireKind.Group && !fd.HasOneofIndex
                && style.ImplicitPresence(fd);
            fields.Add(f);
        }
        t.SetFields(fields);
        _types[t.FullName] = t;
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
