namespace StoryHost.Platform.Media.Animation;

/// <summary>Enters <see cref="To"/> from any other state when the integer parameter is set to <see cref="Value"/>.</summary>
public sealed record AnimatorTransition(string To, string Parameter, int Value);
