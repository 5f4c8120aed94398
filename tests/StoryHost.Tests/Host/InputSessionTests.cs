/*
 * Checks which language and screen profile a replay ends up with. Record writes a session file
 * under one pair of values; each test then prepares a replay of it with a different pair. The
 * recorded values win over plain options, but lose to values that the settings name explicitly.
 */
using StoryHost.Host;
using StoryHost.Platform.Core.App;
using StoryHost.Settings;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Host;

/// <summary>A recording keeps what changes a run, so its replay plays the same on another machine.</summary>
public sealed class InputSessionTests
{
    /// <summary>
    /// Makes a recording without running a game: preparing the options and then opening and
    /// disposing the input source leaves a file that a replay can take its language and profile
    /// from.
    /// </summary>
    private static string Record(TempFolder work, SystemLanguage language, DeviceProfile profile)
    {
        var path = Path.Combine(work.Path, "session.jsonl");
        var o = InputSession.Prepare(new HostOptions { Record = path, Language = language, Profile = profile, Headless = true }, out _);
        (InputSession.Source(o, null, null) as IDisposable)!.Dispose();
        return path;
    }

    [Fact]
    public void A_replay_takes_the_recorded_language_and_profile_over_the_machines_own()
    {
        using var work = new TempFolder();
        var path = Record(work, SystemLanguage.ChineseSimplified, DeviceProfile.Landscape);
        // the replaying machine's environment says English on a phone
        var o = InputSession.Prepare(new HostOptions { Replay = path, Language = SystemLanguage.English, Profile = DeviceProfile.Phone }, out var replay);
        Assert.NotNull(replay);
        Assert.Equal(SystemLanguage.ChineseSimplified, o.Language);
        Assert.Equal(DeviceProfile.Landscape, o.Profile);
    }

    [Fact]
    public void What_the_command_line_names_wins_over_the_recording()
    {
        using var work = new TempFolder();
        var path = Record(work, SystemLanguage.ChineseSimplified, DeviceProfile.Landscape);
        // Language and Profile below are the same as in the test before; what turns the result
        // round is that these settings name both keys.
        var named = HostSettings.Load(null, new Dictionary<string, string>(), new Dictionary<string, string> { ["lang"] = "en_US", ["profile"] = "phone" });
        var o = InputSession.Prepare(new HostOptions { Replay = path, Settings = named, Language = SystemLanguage.English, Profile = DeviceProfile.Phone }, out _);
        Assert.Equal(SystemLanguage.English, o.Language);
        Assert.Equal(DeviceProfile.Phone, o.Profile);
    }
}
