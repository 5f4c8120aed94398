using System.Collections;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Routines;
using StoryHost.Services;

namespace StoryHost.Boot.Shell;

/// <summary>The main UI canvas; in test builds a timer service for the SDK bridge.</summary>
public sealed class MainCanvas : GameBehaviour, IDelayedCalls
{
    protected override void Start()
    {
        if (SDKToolsGather.VersionCode != 3) SDKToolsGather._mainCanvas = this;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> + 0.5 seconds of game time.</summary>
    public void StartGameCoroutine(float time, Action? action) => StartCoroutine(After(time + 0.5f, action));

    private static IEnumerator After(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }
}
