namespace StoryHost.Platform.Core.Routines;

/// <summary>Makes a routine resume after the next fixed-rate step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }
