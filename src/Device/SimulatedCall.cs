namespace StoryHost.Device;

/// <summary>One call that reached the simulated device library.</summary>
public sealed record SimulatedCall(string ClassName, string Method, object?[] Args, bool IsStatic)
{
    public string? Text(int i) => i < Args.Length ? Args[i]?.ToString() : null;
    public override string ToString() => $"{ClassName}.{Method}({string.Join(", ", Args.Select(a => a?.ToString() ?? "null"))})";
}
