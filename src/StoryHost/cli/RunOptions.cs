/*
 * Turns the arguments and settings of `run` into one immutable record that the rest of the run
 * reads. Table declares the options, and From reads them back by the same names, so a new option
 * needs an entry in both. From takes content, profile, lang and data from the settings rather than
 * the parsed options, so their values must be in the settings before it is called. The checks live
 * in From and its helpers, not in the properties, so a copy made with `with` is not checked again.
 */
using System.Globalization;
using StoryHost.Platform.Core.App;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>The checked options of `run`.</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null sets no limit: the run then goes on until the engine asks to quit or the awaited scene
    /// opens.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Null leaves the run on real time; a headless run then sleeps between frames to keep the
    /// target frame rate, and with a value it does not wait.
    /// </summary>
    public double? FixedDt { get; init; }
    public string? Screenshot { get; init; }
    public string Content { get; init; } = "content";
    /// <summary>The content folder was named by the user, so it must exist.</summary>
    public bool ContentNamed { get; init; }
    public string? Scene { get; init; }
    public string? UntilScene { get; init; }
    public DeviceProfile Profile { get; init; } = DeviceProfile.Phone;
    /// <summary>
    /// Unknown is a valid result when no code was given and the environment yields no known
    /// language.
    /// </summary>
    public SystemLanguage Language { get; init; } = SystemLanguage.Unknown;
    public string DataFolder { get; init; } = AppEnvironment.DefaultDataPath();
    public string Title { get; init; } = "StoryHost";
    public float WindowScale { get; init; }
    public bool Watch { get; init; }
    public int? Seed { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    /// <summary>
    /// Counted in frames run: 60 saves frames 60, 120 and so on. From sets ScreenshotFolder
    /// whenever it sets this, and the frame loop relies on that.
    /// </summary>
    public int? ScreenshotEvery { get; init; }
    public string? ScreenshotFolder { get; init; }
    /// <summary>Whether the simulated phone answers its sheets by itself (by default when headless).</summary>
    public bool? AutoAnswer { get; init; }
    /// <summary>
    /// Kept in UTC; null when neither --start-time nor --seed was given.
    /// </summary>
    public DateTimeOffset? StartTime { get; init; }
    public long GlyphAtlasBytes { get; init; } = StoryHost.Platform.UI.Typography.GlyphAtlas.DefaultBudgetBytes;
    public bool Verbose { get; init; }

    public static IReadOnlyList<CommandOption> Table { get; } = new CommandOption[]
    {
        new("headless", null, "run without a window"),
        new("frames", "N", "stop after N frames"),
        new("fixed-dt", "S", "step game time by S seconds a frame instead of real time (and do not wait for the display)"),
        new("screenshot", "FILE", "save the last frame as a PNG file"),
        new("content", "DIR", $"content folder to play ({ContentLoader.BuiltInSample} for the built-in sample scenes)", "content"),
        new("scene", "NAME", "open this scene first instead of the first of the scene order"),
        new("until-scene", "NAME", "exit 0 as soon as this scene has opened, 3 if it has not by the end"),
        new("profile", "NAME", "device profile (phone, notch, landscape)", "profile"),
        new("lang", "CODE", "device language as a locale code (zh_CN, en_US)", "lang"),
        new("data", "DIR", "persistent data folder", "data"),
        new("sdk", "device|editor", "what answers the SDK calls", "sdk"),
        new("seed", "N", "seed every random source and fix the device id; the calendar starts at --start-time"),
        new("start-time", "TIME", $"calendar time the run starts at, ISO 8601 in UTC (with --seed by default {FixedStartWallClock.DefaultStart:yyyy-MM-ddTHH:mm:ssZ})"),
        new("record", "FILE", "record the pointer, keys and typing by frame into FILE (on a stepped clock, 1/60 s unless --fixed-dt)"),
        new("replay", "FILE", "play a recorded session back, on the recording's clock and seed"),
        new("screenshot-every", "N", "save every Nth frame as a PNG into the folder given after N (--screenshot-every 60 shots/)"),
        new("watch", null, "reload changed Lua modules and scene files of the content folder in the running game, and let `storyhost lua --attach` run chunks in it"),
        new("verbose", null, "show the whole log here as it comes (it is always in the data folder's storyhost.log)"),
    };

    /// <summary>Checks the options and the settings they fall back to; a bad one is a <see cref="UserError"/>.</summary>
    public static RunOptions From(ParsedOptions o, HostSettings s)
    {
        var profileName = s["profile"].Trim();
        var profile = DeviceProfile.Named(profileName)
            ?? throw new UserError($"unknown device profile '{profileName}' (profiles: {string.Join(", ", DeviceProfile.All.Select(p => p.Name))})", UserError.Usage);

        var langCode = s["lang"].Trim();
        var language = langCode.Length == 0 ? LanguageCodes.FromEnvironment() : LanguageCodes.FromLocale(langCode);
        // Only a code the user wrote is refused; an environment that gives no known language
        // passes through as Unknown.
        if (langCode.Length > 0 && language == SystemLanguage.Unknown)
            throw new UserError($"unknown language code '{langCode}' (for example zh_CN, zh_TW, en_US)", UserError.Usage);

        var data = s["data"].Trim();
        var scale = s.GetDouble("window_scale");
        if (scale < 0) throw new UserError($"setting 'window_scale' must not be negative, not '{scale}'", UserError.Usage);
        var atlasMb = s.GetDouble("glyph_atlas_mb");
        // Written as a negated comparison so that NaN is refused too; `atlasMb <= 0` would let it
        // through.
        if (!(atlasMb > 0)) throw new UserError($"setting 'glyph_atlas_mb' must be above 0, not '{atlasMb}'", UserError.Usage);
        if (o.Has("record") && o.Has("replay")) throw new UserError("--record and --replay cannot go together", UserError.Usage);

        // Initializers run in the order written, so with several bad values the first one here is
        // reported. Value returns the last one given, so "--frames 10 --frames 20" runs 20 frames.
        // An explicit start time wins over the default that --seed brings. The atlas budget goes
        // from units of 1,048,576 to bytes: 0.5 becomes 524,288.
        return new RunOptions
        {
            Headless = o.Has("headless"),
            Watch = o.Has("watch"),
            Record = o.Value("record") is { } record ? NonEmpty("record", record) : null,
            Replay = o.Value("replay") is { } replay ? NonEmpty("replay", replay) : null,
            ScreenshotEvery = o.Value("screenshot-every") is { } every ? PositiveInt("screenshot-every", every) : null,
            ScreenshotFolder = ShotFolder(o),
            Seed = o.Value("seed") is { } seed ? SeedOf(seed) : null,
            StartTime = o.Value("start-time") is { } start ? Moment(start) : o.Has("seed") ? FixedStartWallClock.DefaultStart : null,
            Frames = o.Value("frames") is { } f ? PositiveInt("frames", f) : null,
            FixedDt = o.Value("fixed-dt") is { } dt ? PositiveSeconds("fixed-dt", dt) : null,
            Screenshot = o.Value("screenshot") is { } shot ? NonEmpty("screenshot", shot) : null,
            Content = NonEmptySetting(s, "content"),
            ContentNamed = !s.IsDefault("content"),
            Scene = o.Value("scene") is { } scene ? NonEmpty("scene", scene) : null,
            UntilScene = o.Value("until-scene") is { } until ? NonEmpty("until-scene", until) : null,
            Profile = profile,
            Language = language,
            DataFolder = data.Length == 0 ? AppEnvironment.DefaultDataPath() : Path.GetFullPath(data),
            Title = s["title"],
            WindowScale = (float)scale,
            GlyphAtlasBytes = (long)(atlasMb * (1 << 20)),
            Verbose = o.Has("verbose"),
        };
    }

    // --screenshot-every N DIR: the folder is the command's plain argument.
    private static string? ShotFolder(ParsedOptions o)
    {
        // A null folder also tells RunCommand that a plain argument is a stray one, which it then
        // refuses.
        if (!o.Has("screenshot-every")) return null;
        var folder = o.Arguments.FirstOrDefault() ?? throw new UserError("--screenshot-every N needs a folder after N", UserError.Usage);
        return Path.GetFullPath(folder);
    }

    /// <summary>
    /// Accepts a sign, so -5 is a seed, but no spaces or digit separators; a number beyond the int
    /// range, such as 3000000000, fails to parse and gets the same error.
    /// </summary>
    private static int SeedOf(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UserError($"--seed must be a whole number, not '{text}'", UserError.Usage);

    /// <summary>
    /// Text without an offset is read as UTC, not local time; one with an offset is converted, so
    /// 2026-01-01T02:00:00+02:00 becomes midnight UTC.
    /// </summary>
    private static DateTimeOffset Moment(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)
            ? t.ToUniversalTime()
            : throw new UserError($"--start-time must be a date and time such as 2026-01-01T00:00:00Z, not '{text}'", UserError.Usage);

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", " 5" and "1e3" are refused, as is a number too
    /// large for an int. Zero parses and is stopped by the second test, which matters because the
    /// frame loop takes a remainder by --screenshot-every.
    /// </summary>
    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UserError($"--{name} must be a whole number above 0, not '{text}'", UserError.Usage);

    /// <summary>
    /// Exponents are allowed, so "1e-2" gives 0.01, but a fraction such as "1/60" is not.
    /// "Infinity" parses and is above 0, hence the IsFinite test.
    /// </summary>
    private static double PositiveSeconds(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0
            ? d
            : throw new UserError($"--{name} must be a number of seconds above 0, not '{text}'", UserError.Usage);

    /// <summary>
    /// Trimming serves the test only: the text is returned as given, so spaces around a file or
    /// scene name are kept.
    /// </summary>
    private static string NonEmpty(string name, string text) =>
        text.Trim().Length > 0 ? text : throw new UserError($"--{name} must not be empty", UserError.Usage);

    /// <summary>
    /// Refuses blank text as NonEmpty does, but names the setting in its message, since the value
    /// need not have come from an option.
    /// </summary>
    private static string NonEmptySetting(HostSettings s, string key) =>
        s[key].Trim().Length > 0 ? s[key] : throw new UserError($"setting '{key}' must not be empty", UserError.Usage);
}
