namespace StoryHost.Platform.Core.Routines;

/// <summary>Makes a routine resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }
