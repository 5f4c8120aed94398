namespace StoryHost.Host;

/// <summary>How a run ended: the frames it played, whether the scene it waited for opened (true when it waited for
/// none), and the full path of the screenshot it saved, if any.</summary>
public sealed record RunResult(int Frames, bool Reached, string? Screenshot);
