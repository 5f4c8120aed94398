/*
 * Describes the options of `run` and turns their parsed text into the `HostOptions` that the game
 * host is built from. RunCommand hands out `Table` as its option list and calls `From` when it
 * executes. `From` starts with the options made from the settings and lays the command line's own
 * values over them, passing each text through a small checker. A checker returns the typed value
 * or throws a `UserError` with the usage code, so a malformed value ends the command before
 * anything plays.
 */
using System.Globalization;
using StoryHost.Host;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>The options of `run` on the command line, and the host options they make.</summary>
public static class RunOptions
{
    /// <summary>
    /// The names must match the strings that `From` looks up, since a name missing from the parsed
    /// options simply reads as not given. A null second argument marks a flag without a value. Rows
    /// with a fourth argument, a setting's key, are not read in `From`; those values come in with
    /// the settings.
    /// </summary>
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
    public static HostOptions From(ParsedOptions o, HostSettings s)
    {
        var fromSettings = HostOptions.From(s);
        if (o.Has("record") && o.Has("replay")) throw new UserError("--record and --replay cannot go together", UserError.Usage);
        // `Value` gives the last one, so `--frames 10 --frames 20` stops after 20. An absent
        // option sets null, or false for a flag. For the start time an explicit `--start-time`
        // wins, then `--seed` alone brings the fixed default, and with neither it stays null.
        return fromSettings with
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
            Scene = o.Value("scene") is { } scene ? NonEmpty("scene", scene) : null,
            UntilScene = o.Value("until-scene") is { } until ? NonEmpty("until-scene", until) : null,
            Verbose = o.Has("verbose"),
        };
    }

    // --screenshot-every N DIR: the folder is the command's plain argument.
    private static string? ShotFolder(ParsedOptions o)
    {
        // Null here also tells RunCommand that a plain argument has no use, and it then refuses it
        // as unexpected.
        if (!o.Has("screenshot-every")) return null;
        var folder = o.Arguments.FirstOrDefault() ?? throw new UserError("--screenshot-every N needs a folder after N", UserError.Usage);
        // Made absolute against the folder the command was started in.
        return Path.GetFullPath(folder);
    }

    /// <summary>
    /// Zero and negative seeds are accepted; spaces, thousands separators and numbers beyond 32
    /// bits are refused.
    /// </summary>
    private static int SeedOf(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UserError($"--seed must be a whole number, not '{text}'", UserError.Usage);

    /// <summary>
    /// A time without an offset is read as UTC, and one with an offset is converted: 02:00+02:00
    /// becomes 00:00 UTC.
    /// </summary>
    private static DateTimeOffset Moment(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)
            ? t.ToUniversalTime()
            : throw new UserError($"--start-time must be a date and time such as 2026-01-01T00:00:00Z, not '{text}'", UserError.Usage);

    /// <summary>
    /// Only bare digits parse, so "+5" and " 5" fail, as does a number too large for an int; "0"
    /// parses but fails the second test.
    /// </summary>
    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UserError($"--{name} must be a whole number above 0, not '{text}'", UserError.Usage);

    /// <summary>
    /// Takes a decimal point or an exponent whatever the machine's culture, so "1e-2" gives 0.01.
    /// The finite test is needed because "Infinity" parses and is above 0.
    /// </summary>
    private static double PositiveSeconds(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0
            ? d
            : throw new UserError($"--{name} must be a number of seconds above 0, not '{text}'", UserError.Usage);

    /// <summary>
    /// Trimming serves only the test; the text is returned with its spaces.
    /// </summary>
    private static string NonEmpty(string name, string text) =>
        text.Trim().Length > 0 ? text : throw new UserError($"--{name} must not be empty", UserError.Usage);
}
