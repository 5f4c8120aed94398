namespace StoryHost.Platform.Core;

/// <summary>An engine system that lives outside the game (the device around it) and keeps running while the game is paused.</summary>
public interface IRunsWhilePaused : IEngineSystem
{
    /// <summary>Called once a frame while the game is paused, instead of the usual hooks.</summary>
    void WhilePaused();
}
