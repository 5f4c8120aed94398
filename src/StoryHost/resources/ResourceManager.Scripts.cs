using StoryHost.Platform.Core;
using StoryHost.Script;
using StoryHost.Script.Proto;

namespace StoryHost.Resources;

/// <summary>The resource manager's script environment: built-in modules, the content loader for require.</summary>
public partial class ResourceManager
{
    /// <summary>The one script environment, kept for the whole run.</summary>
    public LuaEnv Lua => luaenv!;

    /// <summary>Prepares the environment: built-in modules, the content loader, the version text, the save answer.</summary>
    public void StartManager()
    {
        ProtoModules.AddTo(Lua);
        Lua.AddLoader(LuaLoader);
        versionStr = ZeroVersion;
        if (_settings.Cloud is { } cloud && !cloud.HearUploadAnswers(MsaveGameEvent))
            Debug.LogWarning("StartManager: the SDK hub does not exist yet; save answers are not heard");
    }

    /// <summary>The module loader: the UTF-8 text of "Lua/" + path + ".lua.txt" from the content, or none.</summary>
    public byte[]? LuaLoader(ref string path)
    {
        if (path == "emmy_core") return null;
        return GetAsset("Lua/" + path + ".lua.txt", typeof(byte[])) as byte[];
    }
}
