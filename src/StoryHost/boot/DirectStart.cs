using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Resources;
using StoryHost.Services;

namespace StoryHost.Boot;

/// <summary>Opens one of the game's scenes without the logo, the splash and the sign-in, for authors who work on
/// one screen: what the boot would leave behind (the SDK hubs, the scripts' environment, the save text, the packaged
/// content) is made first, and the scene opens once the content is loaded.</summary>
public static class DirectStart
{
    /// <summary>Starts preparing; <paramref name="scene"/> opens on the frame after the content has loaded.</summary>
    public static void Begin(string scene)
    {
        Sdk.EnsureHubs();
        var rm = ResourceManager.Instance;
        rm.StartManager();
        SDKToolsGather.PlayerInfoJson = rm.ReadFileE(GameStarter.SaveFile);
        rm.LoadBundleListLocal();
        Debug.Log($"opening {scene} directly: loading the packaged content");
        rm.LoadAll(null, () => SceneManager.LoadScene(scene));
    }
}
