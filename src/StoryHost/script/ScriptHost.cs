using StoryHost.Platform.Core;

namespace StoryHost.Script;

/// <summary>Where an engine's script behaviours find the environment, the module loader, and what runs when the
/// "mainScene" behaviour starts; the host makes it when it builds the engine (with the resource manager's environment
/// and loader).</summary>
public sealed record ScriptHost
{
    /// <summary>The current engine's script host; an empty one on an engine without a host.</summary>
    public static ScriptHost Current => Engine.Current.GetService(static () => new ScriptHost());

    /// <summary>The engine's Lua environment.</summary>
    public Func<LuaEnv>? Environment { get; init; }

    /// <summary>The module loader.</summary>
    public CustomLoader? Loader { get; init; }

    /// <summary>Runs after the start of every behaviour named "mainScene" (installs the SDK script callbacks).</summary>
    public Action? MainSceneStarted { get; init; }

    internal LuaEnv Env => Environment?.Invoke() ?? throw new InvalidOperationException("no script environment has been set up");

    internal byte[]? Load(string name) => Load(name, out _);

    /// <summary>A module's text, and the name its errors and tracebacks give it (the loader's path of it + ".lua.txt").</summary>
    internal byte[]? Load(string name, out string chunkName)
    {
        var path = name;
        var text = Loader?.Invoke(ref path);
        chunkName = path + ".lua.txt";
        return text;
    }
}
