namespace StoryHost.Platform.Core.Routines;

/// <summary>Something a routine can yield to wait until it is done (a download, a load).</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}
