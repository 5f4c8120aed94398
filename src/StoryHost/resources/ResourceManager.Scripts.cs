using StoryHost.Platform.Core.Log;
using StoryHost.Script;
using StoryHost.Services;

namespace StoryHost.Resources;

/// <summary>The resource manager's script environment: built-in modules, the content loader for require.</summary>
public partial class ResourceManager
{
    /// <summary>Registers built-in modules by name before the environment is prepared (the protocol-buffer modules).</summary>
    public static List<(string Name, KeraLua.LuaFunction Opener)> BuiltinModules { get; } = new();

    /// <summary>The one script environment, kept for the whole run.</summary>
    public LuaEnv Lua => luaenv!;

    /// <summary>Prepares the environment: built-in modules, the content loader, the version text, the save answer.</summary>
    public void StartManager()
    {
        Script.Proto.ProtoModules.Register();
        foreach (var (name, opener) in BuiltinModules) Lua.AddBuiltin(name, opener);
        Lua.AddLoader(LuaLoader);
        versionStr = ZeroVersion;
        var hub = CorvaneMobileManger.Instance;
        if (hub != null) hub.MsaveGameEvent += MsaveGameEvent;
        else Debug.LogWarning("StartManager: the SDK hub does not exist yet; save answers are not heard");
    }

    /// <summary>The module loader: the UTF-8 text of "Lua/" + path + ".lua.txt" from the content, or none.</summary>
    public byte[]? LuaLoader(ref string path)
    {
        if (path == "emmy_core") return null;
        return GetAsset("Lua/" + path + ".lua.txt", typeof(byte[])) as byte[];
    }
}
