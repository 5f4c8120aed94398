using StoryHost.Platform.Core;
using StoryHost.Resources;

namespace StoryHost.Boot;

/// <summary>The game scene's starter: runs the script entry module on its first frame.</summary>
public sealed class GameMain : GameBehaviour
{
    protected override void Start() => ResourceManager.Instance.Lua.DoString("require('main')", "chunk");
}
