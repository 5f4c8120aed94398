using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Services;

namespace StoryHost.DevTools;

/// <summary>Starts the game's scripts afresh in the running program: every content module is forgotten, the SDK
/// script table dropped and the current scene reopened, whose behaviours require the modules again. What the game
/// saved stays.</summary>
public static class GameReload
{
    public static void ReopenScene()
    {
        ResourceManager.Instance.Lua.ForgetLoadedModules();
        SDKToolsGather.DropSdkCallBacks();
        ScriptErrorOverlay.Instance?.Dismiss();
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }
}
