namespace StoryHost.Platform.Core.Routines;

/// <summary>Makes a routine wait the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
