using StoryHost.Platform.Assets;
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

    /// <summary>The module loader: the UTF-8 text of "Lua/" + path + ".lua.txt" from the content, or none. The path
    /// becomes the file's place in the content folder, so errors and tracebacks name the file an author opens.</summary>
    public byte[]? LuaLoader(ref string path)
    {
        if (path == "emmy_core") return null;
        var text = GetAsset("Lua/" + path + ".lua.txt", typeof(byte[])) as byte[];
        if (text is not null)
        {
            _contentModules.Add(path);
            path = "Lua/" + path;
        }
        return text;
    }

    /// <summary>
    /// Called when the content's scripts failed to start. Content that came from the server gives way to the packaged
    /// content: the version is remembered as failed (not downloaded again until a newer one is served), its saved
    /// bundles are removed, and the modules it loaded are forgotten so that require reads the packaged ones. False,
    /// and nothing changes, when the packaged content is what failed.
    /// </summary>
    public bool GiveUpDownloadedContent(string problem)
    {
        if (_playsPackaged)
            return false;
        var version = versionStr ?? ZeroVersion;
        Debug.LogError($"Content {version} cannot start: {problem}; playing the packaged content until a newer version is served");
        TryWrite(Records.FailedFile, System.Text.Encoding.UTF8.GetBytes(version));
        foreach (var item in bundles)
        {
            item.ab?.Unload(true);
            item.ab = null;
            var saved = item.local ? (IsLocalBundle(item.uri) ? LocalBundlePath : null) : Folder.Resolve(item.name + ".bundle", out _);
            if (saved is not null)
                TryDelete(saved);
        }
        versionStr = ZeroVersion;
        WriteVersionFile(ZeroVersion);
        LoadBundleListLocal();
        var local = loadList!.bundles![0];
        local.ab = AssetBundle.LoadFromFile(_settings.localABPath);
        loadList.bundles.Clear();
        _playsPackaged = true;
        AssetPaths.Rebuild(assetsDic, bundles);
        using var package = Lua.Global.Get<LuaTable>("package");
        using var loaded = package?.Get<LuaTable>("loaded");
        foreach (var module in _contentModules)
            loaded?.Set(module, null);
        _contentModules.Clear();
        return true;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Path.GetFileName(file)} cannot be removed: {e.Message}");
        }
    }
}
