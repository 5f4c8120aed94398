namespace StoryHost.Platform.Assets;

/// <summary>One fault a scene or prefab file has for the loader: where it is (the line from 1) and what it is.</summary>
public sealed record SceneFault(string File, int Line, bool IsError, string Message)
{
    /// <summary>"FILE:LINE: error: TEXT" (or "warning:"), the form compilers use.</summary>
    public override string ToString() => $"{File}:{Line}: {(IsError ? "error" : "warning")}: {Message}";
}
