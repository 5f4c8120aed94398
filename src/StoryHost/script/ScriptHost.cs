using StoryHost.Platform.Core;

namespace StoryHost.Script;

/// <summary>Where an engine's script behaviours find the environment, the module loader, and what runs when the
/// "mainScene" behaviour starts; the host fills it in (with the resource manager's environment and loader).</summary>
public sealed class ScriptHost
{
    /// <summary>The current engine's script host, made empty on first use.</summary>
    public static ScriptHost Current => Engine.Current.GetService(static () => new ScriptHost());

    /// <summary>The engine's Lua environment.</summary>
    public Func<LuaEnv>? Environment { get; set; }

    /// <summary>The module loader.</summary>
    public CustomLoader? Loader { get; set; }

    /// <summary>Runs after the start of every behaviour named "mainScene" (installs the SDK script callbacks).</summary>
    public Action? MainSceneStarted { get; set; }

    /// <summary>The longest one call into the scripts may run before it is stopped (the host's setting).</summary>
    public TimeSpan CallTimeLimit { get; set; } = LuaEnv.DefaultCallTimeLimit;

    /// <summary>Seeds the scripts' math.random when set.</summary>
    public int? RandomSeed { get; set; }

    internal LuaEnv Env => Environment?.Invoke() ?? throw new InvalidOperationException("no script environment has been set up");

    internal byte[]? Load(string name)
    {
        var path = name;
        return Loader?.Invoke(ref path);
    }
}
