using System.Reflection;

namespace StoryHost.Script.Reference;

/// <summary>What scripts can reach of one exposed class, as the binding sees it: the reference is written from this.</summary>
internal sealed record ClassEntry(string Name, Type Type, string Kind, string? Base, string Subsystem, string Summary)
{
    public List<SignatureEntry> Constructors { get; } = [];
    public List<FieldEntry> Fields { get; } = [];
    public List<MethodEntry> Methods { get; } = [];
    public List<EventEntry> Events { get; } = [];
    public List<ValueEntry> Values { get; } = [];
    public List<OperatorEntry> Operators { get; } = [];
}

/// <summary>A field or property: static ones sit on the class table, the others on each object.</summary>
internal sealed record FieldEntry(string Name, Type Type, bool IsStatic, bool CanRead, bool CanWrite, string Summary);

/// <summary>A method group with its overloads; an extension method is an instance method of the classes it extends.</summary>
internal sealed record MethodEntry(string Name, bool IsStatic, IReadOnlyList<SignatureEntry> Overloads)
{
    public string Summary => Overloads.Select(o => o.Summary).FirstOrDefault(s => s.Length > 0) ?? "";
}

/// <summary>One overload: the parameters a script passes and what comes back (none for nothing).</summary>
internal sealed record SignatureEntry(IReadOnlyList<ParameterInfo> Parameters, Type? Returns, string Summary);

/// <summary>An event: obj.Name:Add(fn) and obj.Name:Remove(fn), with fn standing for the handler type.</summary>
internal sealed record EventEntry(string Name, bool IsStatic, Type Handler, string Summary);

/// <summary>An enumeration value or a constant, read from the class table.</summary>
internal sealed record ValueEntry(string Name, object? Value);

/// <summary>An operator objects of the class support, by its Lua metamethod ("__add").</summary>
internal sealed record OperatorEntry(string Metamethod, SignatureEntry Signature);
