using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Services;
using StoryHost.Settings;

namespace StoryHost.Host;

/// <summary>One run's host, built once by the command line (a test builds its own): the settings, the build settings,
/// the wall clock and the folders and language of the run, installed into the engine it plays on together with the
/// script host, the cloud save and the scripts' surface, where the layers below read them.</summary>
public sealed class GameHost
{
    public GameHost(HostSettings? settings = null, BuildSettings? build = null, IWallClock? wallClock = null)
    {
        Settings = settings ?? HostSettings.Defaults();
        Build = build ?? BuildSettingsBinding.From(Settings);
        WallClock = wallClock ?? SystemWallClock.Instance;
    }

    public HostSettings Settings { get; }

    public BuildSettings Build { get; }

    /// <summary>The calendar clock; a repeatable run replaces the machine's before the engine is installed.</summary>
    public IWallClock WallClock { get; set; }

    /// <summary>Seeds the engine's and the scripts' random numbers when set.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>The run's data folder, packaged folder, language and title; none keeps the engine's own.</summary>
    public AppEnvironment? Environment { get; set; }

    /// <summary>Reads the scenes of an existing content folder for an engine (by default <see cref="UseContent"/>).
    /// Throws <see cref="InvalidDataException"/>, <see cref="System.Text.Json.JsonException"/> or <see cref="IOException"/>
    /// for broken content.</summary>
    public Func<Engine, string, ISceneSource> ContentSource { get; set; } = UseContent;

    /// <summary>Makes <paramref name="engine"/> this host's: its services, and script behaviours running in the resource
    /// manager's environment with the SDK callbacks installed when "mainScene" starts.</summary>
    public void Install(Engine engine)
    {
        ComponentLayers.Register();
        if (Environment != null) engine.Environment = Environment;
        if (RandomSeed is { } seed) engine.SeedRandom(seed);
        engine.AddService(Build);
        engine.AddService(WallClock);
        engine.AddService(GameSurface.Config);
        engine.AddService<ICloudSave>(new SdkCloudSave());
        var scripts = engine.GetService(static () => new ScriptHost());
        scripts.Environment = static () => ResourceManager.Instance.Lua;
        scripts.Loader = static (ref string path) => ResourceManager.Instance.LuaLoader(ref path);
        scripts.MainSceneStarted = SDKToolsGather.InitSdkCallBack;
        scripts.CallTimeLimit = ScriptCallLimit(Settings);
        scripts.RandomSeed = RandomSeed;
        // the grey-out effect the widgets look up by name
        NamedAssets.Register(new Shader(Platform.UI.Material.GrayShaderName));
    }

    private static TimeSpan ScriptCallLimit(HostSettings settings)
    {
        var seconds = settings.GetDouble("script_time_limit");
        if (seconds < 0) throw new UserError($"setting 'script_time_limit' must be a number of seconds, 0 or more, not '{seconds}'", UserError.Usage);
        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>Points the engine's scenes, packaged resources and scene-file asset references at <paramref name="contentDir"/>.</summary>
    public static JsonSceneSource UseContent(Engine engine, string contentDir)
    {
        var source = new JsonSceneSource(contentDir);
        engine.Scenes.Source = source;
        engine.AddService(ResourceStore.OfContent(contentDir));
        engine.AddService<IAssetResolver>(new FuncAssetResolver(FindAsset));
        return source;
    }

    // Scene files name assets by content path; the resource manager looks in the bundles, then the packaged resources.
    private static object? FindAsset(string path, Type type) => ResourceManager.Instance.GetAsset(path, type);
}
