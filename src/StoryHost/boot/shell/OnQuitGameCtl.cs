using StoryHost.Platform.Core;

namespace StoryHost.Boot.Shell;

/// <summary>The quit hook: logs the end of the game and calls the script's callback.</summary>
public sealed class OnQuitGameCtl : GameBehaviour
{
    public Action? quitCb;

    protected override void OnApplicationQuit() => OnQuit();

    /// <summary>The quit handler (also reachable by scripts).</summary>
    public void OnQuit()
    {
        Debug.Log("-----------------gameOver--------------");
        quitCb?.Invoke();
    }
}
