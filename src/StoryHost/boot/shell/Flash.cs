using System.Collections;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Routines;

namespace StoryHost.Boot.Shell;

/// <summary>The game's splash: opens the loading scene after a second and a half.</summary>
public sealed class Flash : GameBehaviour
{
    public const string NextScene = "Scenes/Loading";

    protected override void Start() => StartCoroutine(OpenNext());

    private static IEnumerator OpenNext()
    {
        yield return new WaitForSeconds(1.5f);
        SceneManager.LoadScene(NextScene);
    }
}
