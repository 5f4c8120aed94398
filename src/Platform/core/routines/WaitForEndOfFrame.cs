namespace StoryHost.Platform.Core;

/// <summary>Makes a routine resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }
