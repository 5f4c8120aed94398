namespace StoryHost.Script;

/// <summary>Where script behaviours find the one environment, the module loader, and what runs when the
/// "mainScene" behaviour starts. The resource manager and the services facade fill these in at boot.</summary>
public static class ScriptHost
{
    /// <summary>The process's Lua environment (the resource manager's).</summary>
    public static Func<LuaEnv>? Environment { get; set; }

    /// <summary>The module loader (the resource manager's LuaLoader).</summary>
    public static CustomLoader? Loader { get; set; }

    /// <summary>Runs after the start of every behaviour named "mainScene" (installs the SDK script callbacks).</summary>
    public static Action? MainSceneStarted { get; set; }

    internal static LuaEnv Env => Environment?.Invoke() ?? throw new InvalidOperationException("no script environment has been set up");

    internal static byte[]? Load(string name)
    {
        var path = name;
        return Loader?.Invoke(ref path);
    }
}
