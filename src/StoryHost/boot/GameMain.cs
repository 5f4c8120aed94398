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
            if (!rm.GiveUpDownloadedContent(Summary(e.Message)))
                throw;
        }
        rm.Lua.DoString("require('main')", "chunk");
    }

    // One line for the log: the error without its traceback.
    private static string Summary(string message)
    {
        var error = message.Split("stack traceback:", 2)[0];
        var line = string.Join(" ", error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.Length <= 300 ? line : line[..299] + "…";
    }
}
