using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.UI.Typography;
using StoryHost.Script;
using StoryHost.Settings;

namespace StoryHost.Host;

/// <summary>Everything one run of the game is built from, checked once: the settings, what plays and where, the clock,
/// the window or none. The host reads it when it is built; nothing changes it afterwards.</summary>
public sealed record HostOptions
{
    public HostSettings Settings { get; init; } = HostSettings.Defaults();
    public BuildSettings Build { get; init; } = new();

    /// <summary>The content folder to play, or <see cref="ContentLoader.BuiltInSample"/>; none for a host whose
    /// caller sets up the content itself (a test).</summary>
    public string? Content { get; init; } = "content";

    /// <summary>The content folder was named by the user, so it must exist.</summary>
    public bool ContentNamed { get; init; }
    public string DataFolder { get; init; } = AppEnvironment.DefaultDataPath();

    /// <summary>Where the packaged content is kept (a content folder being written is packed there first): beside
    /// the program, unless a host of its own must leave the program's copy alone (a check).</summary>
    public string StreamingAssets { get; init; } = AppEnvironment.ProgramStreamingAssets;
    public string Title { get; init; } = "StoryHost";
    public DeviceProfile Profile { get; init; } = DeviceProfile.Phone;
    public SystemLanguage Language { get; init; } = SystemLanguage.Unknown;

    /// <summary>Reads the scenes of an existing content folder for an engine. Throws <see cref="InvalidDataException"/>,
    /// <see cref="System.Text.Json.JsonException"/> or <see cref="IOException"/> for broken content.</summary>
    public Func<Platform.Core.Engine, string, Platform.Core.ISceneSource> ContentSource { get; init; } = GameHost.UseContent;

    /// <summary>No window, the software renderer and no sound.</summary>
    public bool Headless { get; init; }
    public float WindowScale { get; init; }

    /// <summary>Game time stepped by this many seconds a frame instead of real time.</summary>
    public double? FixedDt { get; init; }

    /// <summary>The game clock instead of the one <see cref="FixedDt"/> chooses (a test's hand-stepped clock).</summary>
    public IClock? Clock { get; init; }

    /// <summary>The calendar clock instead of the machine's (a test's).</summary>
    public IWallClock? WallClock { get; init; }

    public int? Seed { get; init; }
    public DateTimeOffset? StartTime { get; init; }

    /// <summary>The simulated phone as given (a test's), instead of the one the settings and the options describe.</summary>
    public Device.SimulatedDeviceOptions? Device { get; init; }

    /// <summary>Changes the resource settings the host derives from the options (a test's folders or player id).</summary>
    public Func<Resources.ResourceSettings, Resources.ResourceSettings>? Resources { get; init; }

    /// <summary>Whether the simulated phone answers its sheets by itself (by default when headless).</summary>
    public bool? AutoAnswer { get; init; }

    /// <summary>The script error overlay and the device menu, for a person at the window or a run of the program.</summary>
    public bool DeveloperTools { get; init; } = true;

    public bool Watch { get; init; }
    public long GlyphAtlasBytes { get; init; } = GlyphAtlas.DefaultBudgetBytes;
    public TimeSpan ScriptCallLimit { get; init; } = LuaEnv.DefaultCallTimeLimit;
    public long ScriptMemoryLimit { get; init; } = LuaEnv.DefaultMemoryLimit;

    // what a run does with its frames
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? UntilScene { get; init; }
    public string? Screenshot { get; init; }
    public int? ScreenshotEvery { get; init; }
    public string? ScreenshotFolder { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool Verbose { get; init; }

    /// <summary>Hears every line the game logs (message, stack trace, level), from any thread, from the engine's first moment.</summary>
    public Action<string, string, Platform.Core.Log.LogType>? LogListener { get; init; }

    /// <summary>The options that <paramref name="s"/> sets, checked; a bad value is a <see cref="UserError"/>.</summary>
    public static HostOptions From(HostSettings s)
    {
        var profileName = s["profile"].Trim();
        var profile = DeviceProfile.Named(profileName)
            ?? throw new UserError($"unknown device profile '{profileName}' (profiles: {string.Join(", ", DeviceProfile.All.Select(p => p.Name))})", UserError.Usage);

        var langCode = s["lang"].Trim();
        var language = langCode.Length == 0 ? LanguageCodes.FromEnvironment() : LanguageCodes.FromLocale(langCode);
        if (langCode.Length > 0 && language == SystemLanguage.Unknown)
            throw new UserError($"unknown language code '{langCode}' (for example zh_CN, zh_TW, en_US)", UserError.Usage);

        // no file has a NUL character in its path, and the path functions throw on one
        foreach (var key in (string[])["data", "content"])
            if (s[key].Contains('\0')) throw new UserError($"setting '{key}' from {s.SourceOf(key)} must be a path, not a text with a NUL character", UserError.Usage);
        var data = s["data"].Trim();
        var scale = s.GetDouble("window_scale");
        if (scale < 0) throw new UserError($"setting 'window_scale' must not be negative, not '{scale}'", UserError.Usage);
        var atlasMb = s.GetDouble("glyph_atlas_mb");
        if (!(atlasMb > 0)) throw new UserError($"setting 'glyph_atlas_mb' must be above 0, not '{atlasMb}'", UserError.Usage);
        var content = s["content"];
        if (content.Trim().Length == 0) throw new UserError("setting 'content' must not be empty", UserError.Usage);

        return new HostOptions
        {
            Settings = s,
            Build = Released(BuildSettingsBinding.From(s)),
            Content = content,
            ContentNamed = !s.IsDefault("content"),
            Profile = profile,
            Language = language,
            DataFolder = data.Length == 0 ? AppEnvironment.DefaultDataPath() : Path.GetFullPath(data),
            Title = s["title"],
            WindowScale = (float)scale,
            GlyphAtlasBytes = (long)(atlasMb * (1 << 20)),
            ScriptCallLimit = ScriptCallLimitOf(s),
            ScriptMemoryLimit = ScriptMemoryLimitOf(s),
        };
    }

    private static BuildSettings Released(BuildSettings build)
    {
        build.ReleaseBuild = PlayerBuild.IsCurrent;
        return build;
    }

    private const double MaxScriptCallSeconds = 86_400;

    private static TimeSpan ScriptCallLimitOf(HostSettings settings)
    {
        var seconds = settings.GetDouble("script_time_limit");
        // a day is far past any call a frame should wait for, and far below what a time span can hold
        if (!(seconds >= 0 && seconds <= MaxScriptCallSeconds))
            throw new UserError($"setting 'script_time_limit' must be a number of seconds from 0 to {MaxScriptCallSeconds}, not '{seconds}'", UserError.Usage);
        return TimeSpan.FromSeconds(seconds);
    }

    private const double MinScriptMemoryMb = 16, MaxScriptMemoryMb = 1 << 20;

    private static long ScriptMemoryLimitOf(HostSettings settings)
    {
        var mb = settings.GetDouble("script_memory_mb");
        // below a few megabytes the game's own scripts cannot start; a terabyte is far past any machine's memory
        if (!(mb == 0 || (mb >= MinScriptMemoryMb && mb <= MaxScriptMemoryMb)))
            throw new UserError($"setting 'script_memory_mb' must be 0 (no limit) or a number of megabytes from {MinScriptMemoryMb} to {MaxScriptMemoryMb}, not '{mb}'", UserError.Usage);
        return (long)(mb * (1 << 20));
    }

    /// <summary>The full path of the content folder, or none for the built-in sample scenes or no content.</summary>
    public string? ContentFolder => Content == null || Content == ContentLoader.BuiltInSample ? null : Path.GetFullPath(Content);
}
