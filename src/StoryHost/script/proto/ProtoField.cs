using System.Text;

namespace StoryHost.Script.Proto;

/// <summary>One field of a loaded message type.</summary>
internal sealed class ProtoField
{
    public required string Name;
    public required int Number;
    public required int Type;
    public required ProtoType Owner;
    public byte[] NameUtf8 = [];
    public bool Repeated, Packed, IsMap;

    /// <summary>The field's place in its type's fields, in field-number order.</summary>
    public int Index;

    /// <summary>Implicit presence: a zero value is not written (singular fields of proto3 outside oneofs).</summary>
    public bool Implicit;

    public string? TypeName, DefaultText;
    public int OneofIndex = -1;
    public bool Proto3Optional;

    ProtoType? _ref;
    int _refGeneration = -1;

    public string? OneofName => OneofIndex >= 0 && OneofIndex < Owner.Oneofs.Length ? Owner.Oneofs[OneofIndex] : null;

    /// <summary>Whether the field is a member of a real oneof (not the one proto3 makes for an optional field).</summary>
    public bool InOneof => OneofIndex >= 0 && !Proto3Optional;

    public int Wire => WireKind.WireOf(Type);

    /// <summary>The message or enum type named by the field, or null when it is not loaded.</summary>
    public ProtoType? Ref(ProtoSchema schema)
    {
        if (TypeName == null) return null;
        if (_refGeneration != schema.Generation)
        {
            _ref = schema.Find(TypeName);
            _refGeneration = schema.Generation;
        }
        return _ref;
    }

    /// <summary>Whether the field's message type was removed by pb.clear: such a field is left out when encoding and
    /// read as unknown when decoding, until the type is loaded again. A type that was only ever named still encodes
    /// as an empty message.</summary>
    public bool IsCleared(ProtoSchema schema) =>
        TypeName != null && Type is WireKind.Message or WireKind.Group && Ref(schema) == null && schema.WasCleared(TypeName);

    public ProtoType RefOrThrow(ProtoSchema schema) =>
        Ref(schema) ?? throw new ProtoError($"type '{TypeName}' of field '{Name}' does not exists");

    public void Seal() => NameUtf8 = Encoding.UTF8.GetBytes(Name);
}
