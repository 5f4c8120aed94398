using System.Globalization;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Input;
using StoryHost.Settings;

namespace StoryHost.Host;

/// <summary>`run --record` and `run --replay`: the input of a run kept by frame, and the options a replay needs to
/// see the same frames (the stepped clock, the seed, the calendar start, who answers the phone's sheets, the device's
/// language and profile, the SDK).</summary>
public static class InputSession
{
    /// <summary>The frame length of a recording made without --fixed-dt.</summary>
    public const double RecordingStep = 1.0 / 60;

    /// <summary>The options a recording or replay runs with, and the recording a replay plays.</summary>
    public static HostOptions Prepare(HostOptions o, out InputRecording? replay)
    {
        replay = null;
        if (o.Record != null)
            return o with { FixedDt = o.FixedDt ?? RecordingStep, Seed = o.Seed ?? 1, StartTime = o.StartTime ?? FixedStartWallClock.DefaultStart };
        if (o.Replay == null) return o;
        try { replay = InputRecording.Load(o.Replay); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new UserError($"cannot replay {o.Replay}: {e.Message}");
        }
        var options = replay.Options;
        // The recording's device unless the command line names another: a language taken from the environment
        // (LANG) would make the same replay play differently on another machine.
        var device = o.Profile;
        if (options.TryGetValue("profile", out var profile) && profile != o.Profile.Name)
        {
            if (o.Settings.IsDefault("profile") && DeviceProfile.Named(profile) is { } recorded) device = recorded;
            else Debug.LogWarning($"{o.Replay} was recorded on the {profile} profile, not {o.Profile.Name}: the replay will differ");
        }
        var language = o.Language;
        if (options.TryGetValue("lang", out var lang) && Enum.TryParse<SystemLanguage>(lang, out var spoken) && spoken != o.Language)
        {
            if (o.Settings.IsDefault("lang")) language = spoken;
            else Debug.LogWarning($"{o.Replay} was recorded in {spoken}, not {o.Language}: the replay will differ");
        }
        if (options.TryGetValue("sdk", out var sdk) && sdk != o.Build.Sdk)
            Debug.LogWarning($"{o.Replay} was recorded with the {sdk} SDK, not {o.Build.Sdk}: the replay will differ");
        return o with
        {
            Profile = device,
            Language = language,
            FixedDt = o.FixedDt ?? Number(options, "fixed-dt", o.Replay),
            Seed = o.Seed ?? (int?)Number(options, "seed", o.Replay),
            StartTime = o.StartTime ?? (options.TryGetValue("start-time", out var t) ? DateTimeOffset.Parse(t, CultureInfo.InvariantCulture) : null),
            AutoAnswer = options.TryGetValue("auto-answer", out var auto) ? auto == "true" : o.AutoAnswer,
        };
    }

    /// <summary>The input the game sees below the phone's overlays: the window's, recorded or played back.</summary>
    public static IInputSource? Source(HostOptions o, IInputSource? window, InputRecording? replay)
    {
        if (replay != null) return new ReplayInputSource(replay);
        if (o.Record == null) return window;
        var options = new Dictionary<string, string>
        {
            ["fixed-dt"] = o.FixedDt!.Value.ToString("R", CultureInfo.InvariantCulture),
            ["seed"] = o.Seed!.Value.ToString(CultureInfo.InvariantCulture),
            ["start-time"] = o.StartTime!.Value.ToString("O", CultureInfo.InvariantCulture),
            ["auto-answer"] = (o.AutoAnswer ?? o.Headless) ? "true" : "false",
            ["profile"] = o.Profile.Name,
            ["lang"] = o.Language.ToString(),
            ["sdk"] = o.Build.Sdk,
        };
        try { return new RecordingInputSource(window ?? NullInputSource.Instance, o.Record, options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"cannot record into {o.Record}: {e.Message}");
        }
    }

    private static double? Number(IReadOnlyDictionary<string, string> options, string key, string file)
    {
        if (!options.TryGetValue(key, out var text)) return null;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d
            : throw new UserError($"cannot replay {file}: its {key} is '{text}'");
    }
}
