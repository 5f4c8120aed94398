using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Script;

namespace StoryHost.Boot;

/// <summary>The game scene's starter: runs the script entry module on its first frame.</summary>
public sealed class GameMain : GameBehaviour
{
    protected override void Start()
    {
        var rm = ResourceManager.Instance;
        try
        {
            rm.Lua.DoString("require('main')", "chunk");
            return;
        }
        catch (LuaScriptException e)
        {
            // A downloaded version that cannot start must not keep the player from the game the host came with.
            if (!rm.GiveUpDownloadedContent(FirstLine(e.Message)))
                throw;
        }
        rm.Lua.DoString("require('main')", "chunk");
    }

    private static string FirstLine(string text) => text.Split('\n', 2)[0].TrimEnd('\r');
}
