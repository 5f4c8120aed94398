namespace StoryHost.Cli;

/// <summary>One fault of a content folder: its file (relative to the folder), its line and column where the format
/// has them, whether it stops the content from being packed, and what it is.</summary>
public sealed record ContentFault(string File, int? Line, int? Column, bool IsError, string Message)
{
    /// <summary>"FILE:LINE[:COL]: error: TEXT" (or "warning:"), the form compilers use.</summary>
    public override string ToString()
    {
        var place = File + (Line is { } l ? ":" + l + (Column is { } c ? ":" + c : "") : "");
        return $"{place}: {(IsError ? "error" : "warning")}: {Message}";
    }
}
