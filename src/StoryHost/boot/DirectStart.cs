using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Services;

namespace StoryHost.Boot;

/// <summary>Starts the game's scripts without the logo, the splash and the sign-in, for authors who work on one
/// screen or try a chunk: what the boot would leave behind (the SDK hubs, the scripts' environment, the save text,
/// the packaged content) is made, and the caller goes on once the content is loaded.</summary>
public static class DirectStart
{
    /// <summary>Starts preparing; <paramref name="loaded"/> runs in the frame the content has loaded (it may open the scene).</summary>
    public static void Begin(Action loaded)
    {
        Sdk.EnsureHubs();
        GameStarter.FetchClockInBackground();
        var rm = ResourceManager.Instance;
        rm.StartManager();
        SDKToolsGather.PlayerInfoJson = rm.ReadFileE(GameStarter.SaveFile);
        rm.LoadBundleListLocal();
        Debug.Log("starting without the boot: loading the packaged content");
        rm.LoadAll(null, loaded);
    }
}
