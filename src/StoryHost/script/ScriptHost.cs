using StoryHost.Resources;

namespace StoryHost.Script;

/// <summary>Where script behaviours find the one environment, the module loader, and what runs when the
/// "mainScene" behaviour starts. By default the first two are the resource manager's.</summary>
public static class ScriptHost
{
    /// <summary>The process's Lua environment.</summary>
    public static Func<LuaEnv>? Environment { get; set; }

    /// <summary>The module loader.</summary>
    public static CustomLoader? Loader { get; set; }

    /// <summary>Runs after the start of every behaviour named "mainScene" (installs the SDK script callbacks).</summary>
    public static Action? MainSceneStarted { get; set; }

    static ScriptHost() => UseResourceManager();

    /// <summary>Takes the environment and the loader from the resource manager's single instance.</summary>
    public static void UseResourceManager()
    {
        Environment = static () => ResourceManager.Instance.Lua;
        Loader = static (ref string path) => ResourceManager.Instance.LuaLoader(ref path);
    }

    internal static LuaEnv Env => Environment?.Invoke() ?? throw new InvalidOperationException("no script environment has been set up");

    internal static byte[]? Load(string name)
    {
        var path = name;
        return Loader?.Invoke(ref path);
    }
}
