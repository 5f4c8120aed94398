/*
 * Checks what SDKToolsGather does with reports, feedback, redeem codes and activity requests,
 * using a fresh SdkScriptHarness per test. Calls go out through the simulated device, and its
 * answers come back on a later frame as messages to the services hub. Tests either step the engine
 * to collect the simulated answer or post one by hand with Send. Results are read from the
 * harness: recorded device calls, log entries, files in its temporary folder, and the names the
 * Lua callbacks append to "seen". Init has to run before an answer is expected in the scripts.
 */
using System.Text.Json;
using StoryHost.Device;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Services;

namespace StoryHost.Tests.Services;

public class ReportingTests
{
    /// <summary>
    /// Name of the hub object that the hand-written answers are posted to; messages are routed by
    /// this name plus a receiver name.
    /// </summary>
    private const string Api = CorvaneMobileServicesManger.ObjectName;

    [Fact]
    public void EventsGoToTheAnalyticsFileWithThePlayerId()
    {
        using var h = new SdkScriptHarness();
        SDKToolsGather.ReportServer("load", new Dictionary<string, string> { ["Time"] = "3" });
        SDKToolsGather.ReportPlayerOnly();
        // The same report is made from Lua with a native dictionary, so the script route must end
        // in the same file and get the same "Finish_" prefix.
        h.Env.DoString("local m = native.Dictionary_String_String() m:Add('level', '4') native.SDKToolsGather.ReportServer('level', m)");
        var lines = File.ReadAllLines(Path.Combine(h.Dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "Finish_load", "Finish_player", "Finish_level" }, lines.Select(l => l.GetProperty("event").GetString()));
        // Raw text is compared, so key order counts: the event's own parameters come first and
        // player_Id is appended after them.
        Assert.Equal("""{"Time":"3","player_Id":"player-1"}""", lines[0].GetProperty("params").GetRawText());
        Assert.Equal("""{"Single_day_player":"player-1","player_Id":"player-1"}""", lines[1].GetProperty("params").GetRawText());
        Assert.Equal("4", lines[2].GetProperty("params").GetProperty("level").GetString());
    }

    [Fact]
    public void FeedbackOpensThePageAndTheAnswerIsOnlyLogged()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        SDKToolsGather.FeedBackSubmit("too hard", "a@b.c");
        Assert.Equal(new object?[] { "too hard", "a@b.c", "player-1" }, h.CallsOf("feedback").Single().Args);
        Assert.Equal((DeviceOverlayKind.FeedbackPage, "too hard"), (h.Device.Screen.Overlay!.Kind, h.Device.Screen.Overlay.Title));
        // Runs 1.5 seconds of engine time (30 frames of 0.05) so the feedback answer has arrived
        // before the log is read.
        h.T.Steps(30, 0.05);
        Assert.True(h.Logged(LogType.Log, "用户反馈结果：{\"code\":200}"));
        Assert.Contains("too hard", File.ReadAllText(Path.Combine(h.Dir, "feedback.jsonl")));
        // The feedback answer raises no script callback; it shows up only in the log and the
        // feedback file.
        Assert.Empty(h.Answers);
    }

    /// <summary>
    /// A reward given as a JSON string arrives without quotes, while an object arrives as its JSON
    /// text. With code 4000 the callback still runs but reads nil, so the error text in "data" is
    /// not taken for a reward. Text that does not parse, or that has no code, raises no callback at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("""{"code":200,"data":"gems:100"}""", "DedeemConsumeCallBack=gems:100")]
    [InlineData("""{"code":200,"data":{"gems":5}}""", "DedeemConsumeCallBack={\"gems\":5}")]
    [InlineData("""{"code":4000,"data":"错误的兑换码"}""", "DedeemConsumeCallBack=nil")]
    [InlineData("""not json""", null)]
    [InlineData("""{"data":"x"}""", null)]
    public void RedeemAnswersReachTheScriptsWithTheReward(string answer, string? seen)
    {
        using var h = new SdkScriptHarness();
        h.Init();
        h.Send(Api, "RedeemUserConsume", answer);
        Assert.Equal(seen == null ? [] : new[] { seen }, h.Answers);
        // The scripts read the reward during the callback; afterwards it is null, so one answer's
        // reward cannot be seen by the next.
        Assert.Null(SDKToolsGather.CDKEYAward);
    }

    [Fact]
    public void RedeemThroughTheSimulatedServer()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, """{"codes": {"GIFT": "gems:50"}}""");
        using var h = new SdkScriptHarness(new SimulatedDeviceOptions { StoreFile = file });
        // The store file can go at once because the harness constructor has already built the
        // device, which reads it there.
        File.Delete(file);
        h.Init();
        SDKToolsGather.DedeemConsume("GIFT");
        // The repeat is deliberate: a code pays once, so the three requests give gems:50, then nil
        // for the used code and nil for the unknown one.
        SDKToolsGather.DedeemConsume("GIFT");
        SDKToolsGather.DedeemConsume("NOPE");
        h.T.Step();
        Assert.Equal(new object?[] { "GIFT", "google", "player-1" }, h.CallsOf("redeemUserConsume")[0].Args);
        Assert.Equal(new[] { "DedeemConsumeCallBack=gems:50", "DedeemConsumeCallBack=nil", "DedeemConsumeCallBack=nil" }, h.Answers);
    }

    [Fact]
    public void ActivityAnswersFillTheGiftBagAndAlwaysCallTheStoredCallback()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, """{"activities": [{"id": 1}, "plain"]}""");
        using var h = new SdkScriptHarness(new SimulatedDeviceOptions { StoreFile = file });
        File.Delete(file);
        h.Init();
        h.T.Step(); // the request made by InitSdkCallBack
        // An object entry keeps its source text, including the space after the colon, and a string
        // entry loses its quotes.
        Assert.Equal(new[] { "{\"id\": 1}", "plain" }, SDKToolsGather.serverGiftBag);

        // The chunk runs with the SDK module's table as its environment, so "seen" in the callback
        // is the module's variable that Answers reads.
        h.Env.DoString("native.SDKToolsGather.GetNewActivitiWith(1, function(s) seen = seen .. 'activity[' .. s .. '];' end)", "t", SDKToolsGather.luaSdkClass);
        h.T.Step();
        h.Send(Api, "GetActivitiesWithChannel", """{"code":500}""");
        // Here "data" is a string that itself holds a JSON array, unlike the simulated store's
        // list.
        h.Send(Api, "GetActivitiesWithChannel", """{"code":200,"data":"[\"new\"]"}""");
        h.Send(Api, "GetActivitiesWithChannel", "broken");
        Assert.Equal(new[] { "activity[]", "activity[]", "activity[]" }, h.Answers);
        // The successful answer replaces the bag's two earlier entries, and the broken answer
        // after it leaves the bag as it was.
        Assert.Equal(new[] { "new" }, SDKToolsGather.serverGiftBag);
        Assert.True(h.Logged(LogType.Error, "activity answer is not valid"));
    }

    /// <summary>
    /// The request type and the device language together choose the language code. Types 0 and 1
    /// give TW on a Chinese device unless notDisplayChinese turns type 1 into EN; types 2 and 3
    /// give EN even when type 3 runs on a Chinese device; type 4 gives ES.
    /// </summary>
    [Theory]
    [InlineData(1, SystemLanguage.ChineseTraditional, false, "TW")]
    [InlineData(0, SystemLanguage.ChineseSimplified, false, "TW")]
    [InlineData(1, SystemLanguage.ChineseTraditional, true, "EN")]
    [InlineData(2, SystemLanguage.French, false, "EN")]
    [InlineData(3, SystemLanguage.ChineseSimplified, false, "EN")]
    [InlineData(4, SystemLanguage.ChineseSimplified, false, "ES")]
    [InlineData(7, SystemLanguage.English, false, "")]
    public void ActivityLanguage(int type, SystemLanguage device, bool notChinese, string expected)
    {
        using var h = new SdkScriptHarness();
        // The whole environment object is swapped to change the language, so the data path must be
        // carried over from the old one.
        h.T.Engine.Environment = new AppEnvironment { Language = device, PersistentDataPath = h.T.Engine.Environment.PersistentDataPath };
        SDKToolsGather.notDisplayChinese = notChinese;
        SDKToolsGather.GetNewActivitiWith(type, null);
        Assert.Equal(expected, h.CallsOf("getActivitiesWithChannel").Single().Text(1));
    }
}
