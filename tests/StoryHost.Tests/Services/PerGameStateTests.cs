/*
 * Runs two games in one process and looks for values leaking between them. Play builds an engine,
 * writes through scripts and C#, waits until the other game has written too, and then reads
 * everything back into a Seen record. The second test keeps two engines on one thread, where a new
 * engine becomes the current one until an older one is stepped.
 */
using StoryHost.Host;
using StoryHost.Media.Sound;
using StoryHost.Script;
using StoryHost.Services;
using StoryHost.Services.Editor;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Services;

/// <summary>The static fields that scripts and the services share hold one value per running game: two games at once,
/// on two threads, each read back what they wrote, through the native table as through the C# fronts.</summary>
public class PerGameStateTests
{
    private sealed record Seen(object?[] Script, float HousekeptAt, bool GmView, int Notifications, string ApiUser, string PlayerId);

    private static Seen Play(string who, bool soundOn, Barrier bothWrote)
    {
        // Built inside the task and not by the test, so that each game lives on the thread that
        // runs it.
        using var t = new TestEngine();
        using var env = new LuaEnv(GameSurface.Config);
        env.DoString($"""
            native.SDKToolsGather.PlayerInfoJson = 'save of {who}'
            native.SDKToolsGather.curGmId = '{who}'
            native.SDKToolsGather.VersionCode = {(who == "a" ? 1 : 2)}
            native.ClickSound.SoundOn = {(soundOn ? "true" : "false")}
            """);
        LuaBehaviour.lastGCTime = who == "a" ? 10 : 20;
        GmSwitches.onShowGmView = who == "a";
        // The counts differ, 1 for "a" and 3 for "b", so a shared queue would show up as a wrong
        // number.
        for (var i = 0; i < (who == "a" ? 1 : 3); i++) LocalNotification.AddNotification(i, who, who, 60);
        QuillonServices.userid = "user " + who;
        SharedRecord.PlatformUserId = "player " + who;
        // Neither game reads before both have written; without this, one could finish before the
        // other overwrote a shared value, and a leak would go unseen. After 30 seconds the wait
        // ends anyway, so a partner that failed cannot hang the test.
        bothWrote.SignalAndWait(TimeSpan.FromSeconds(30));
        var script = env.DoString("""
            local g = native.SDKToolsGather
            return g.PlayerInfoJson, g.curGmId, g.VersionCode, native.ClickSound.SoundOn, g.PlatformUserId
            """);
        // The player id was written through SharedRecord only; the script's PlatformUserId and
        // GetUniqueId must both read that value.
        return new Seen(script, LuaBehaviour.lastGCTime, GmSwitches.onShowGmView, LocalNotification.Count, QuillonServices.userid, SDKToolsGather.GetUniqueId());
    }

    [Fact]
    public async Task TwoGamesAtOnceKeepTheirOwnValues()
    {
        using var bothWrote = new Barrier(2);
        var a = Task.Run(() => Play("a", soundOn: false, bothWrote));
        var b = Task.Run(() => Play("b", soundOn: true, bothWrote));
        var (seenByA, seenByB) = (await a, await b);

        // A record compares its array member by reference, so the script values are checked on
        // their own here, and the records below are given the same array. Whole numbers come back
        // from scripts as long, hence 1L.
        Assert.Equal(new object?[] { "save of a", "a", 1L, false, "player a" }, seenByA.Script);
        Assert.Equal(new object?[] { "save of b", "b", 2L, true, "player b" }, seenByB.Script);
        Assert.Equal(new Seen(seenByA.Script, 10, true, 1, "user a", "player a"), seenByA);
        Assert.Equal(new Seen(seenByB.Script, 20, false, 3, "user b", "player b"), seenByB);
    }

    [Fact]
    public void ANewGameStartsFromTheInitialValuesAndTheFirstGetsItsOwnBackWhenItRuns()
    {
        using var first = new TestEngine();
        SDKToolsGather.PlayerInfoJson = "kept";
        SDKToolsGather.IsLoginGoogle = false;
        ClickSound.SoundOn = false;

        // From here the static fields belong to the second game, which shows the initial values
        // and not those just set.
        using var second = new TestEngine();
        Assert.Equal(("", true, true, 3, -1), (SDKToolsGather.PlayerInfoJson, SDKToolsGather.IsLoginGoogle, ClickSound.SoundOn,
            SDKToolsGather.VersionCode, SDKToolsGather.getTimeCb));

        // Stepping the first engine makes it current again, although the second one still exists.
        first.Step();
        Assert.Equal(("kept", false, false), (SDKToolsGather.PlayerInfoJson, SDKToolsGather.IsLoginGoogle, ClickSound.SoundOn));
    }
}
