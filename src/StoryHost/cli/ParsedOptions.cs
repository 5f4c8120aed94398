namespace StoryHost.Cli;

/// <summary>The options given to a command, by name without the dashes.</summary>
public sealed class ParsedOptions
{
    private readonly Dictionary<string, List<string>> _values = new(StringComparer.Ordinal);

    internal void Add(string name, string value)
    {
        if (!_values.TryGetValue(name, out var list)) _values[name] = list = new List<string>();
        list.Add(value);
    }

    /// <summary>The plain arguments among the options, in order.</summary>
    public List<string> Arguments { get; } = new();

    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>The value given last, or null.</summary>
    public string? Value(string name) => _values.TryGetValue(name, out var l) ? l[^1] : null;

    public IReadOnlyList<string> Values(string name) => _values.TryGetValue(name, out var l) ? l : Array.Empty<string>();
}
