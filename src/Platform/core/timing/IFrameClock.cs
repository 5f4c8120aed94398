namespace StoryHost.Platform.Core.Timing;

/// <summary>A clock that wants to know when a frame begins.</summary>
public interface IFrameClock
{
    void BeginFrame();
}
