namespace StoryHost.Script.Proto;

/// <summary>A loaded message or enum type, named by its full name with a leading dot (".pkg.Msg").</summary>
internal sealed class ProtoType
{
    /// <summary>Stands for a message type that is named by a field but not loaded: it has no fields.</summary>
    public static readonly ProtoType Placeholder = new() { FullName = "", Basename = "" };

    public required string FullName;
    public required string Basename;
    public bool IsEnum, IsMap, IsProto3;

    /// <summary>Fields in field-number order, the order they are written in.</summary>
    public ProtoField[] Fields = [];
    public string[] Oneofs = [];
    public readonly Dictionary<int, ProtoField> ByNumber = [];
    public readonly Dictionary<string, ProtoField> ByName = [];

    /// <summary>Enum values in declaration order; the first is the default.</summary>
    public (string Name, int Number)[] Values = [];
    public readonly Dictionary<string, int> ValueByName = [];
    public readonly Dictionary<int, string> NameByValue = [];

    public string Kind => IsMap ? "map" : IsEnum ? "enum" : "message";

    public void SetFields(List<ProtoField> fields)
    {
        fields.Sort((a, b) => a.Number.CompareTo(b.Number));
        Fields = [.. fields];
        ByNumber.Clear();
        ByName.Clear();
        for (int i = 0; i < Fields.Length; i++)
        {
            var f = Fields[i];
            f.Index = i;
            f.Seal();
            ByNumber[f.Number] = f;
            ByName[f.Name] = f;
        }
    }

    public void RemoveField(ProtoField f) => SetFields(Fields.Where(x => x != f).ToList());

    public void SetValues(List<(string Name, int Number)> values)
    {
        Values = [.. values];
        foreach (var (name, number) in values)
        {
            ValueByName[name] = number;
            NameByValue[number] = name; // an alias decodes to the last of its names
        }
    }
}
