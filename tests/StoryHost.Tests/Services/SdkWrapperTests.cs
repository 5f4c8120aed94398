/*
 * Checks the device-side SDK wrapper at its two edges: the Java calls it makes and the answers it
 * passes on as hub events. A recording bridge captures the calls as text, while a simulated device
 * produces real answers on later frames. Each test must add its bridge to the engine before using
 * the wrapper, which is created directly here without SdkFactory. The last test covers only the
 * parser for answer modes.
 */
using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Device;
using StoryHost.Services;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Services;

public class SdkWrapperTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly CorvaneMobileAndroid _wrapper = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("device").FullName;

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void CallsUseTheSdkClassesMethodsAndArgumentOrder()
    {
        var bridge = new RecordingJavaBridge();
        _t.Engine.AddService<IJavaBridge>(bridge);
        // Only some settings are given; the id lists that are missing must still reach Java as
        // empty arrays, as the expected JSON shows.
        _t.Engine.AddService(AdManagerSettings.Load("""{"AndroidGameId":"g1","AndroidGameSecret":"s1","AndroidVideoID":["v1"],"RepeatTime":90,"umengChannel":" ","AndroidFacebookID":"fb","AndroidUmengAppid":"um","AndroidPangleAppID":"pg"}"""));

        _wrapper.InitializeSdk();
        _wrapper._LoginUseGoogle();
        _wrapper._GameLogin();
        _wrapper._LoadGame();
        _wrapper._SavedGame("{}");

        // The whole list is compared, so an extra, missing or reordered call fails.
        // GoogleGameManager.getInstance appears once although three calls follow on that object,
        // so the wrapper must keep the instance it got.
        Assert.Equal(new[]
        {
            "static com.quillon.advert.QuillonAdManager.getInstance()",
            "static com.quillon.advert.QuillonAdManager.setRepeatTime(90)",
            "static com.quillon.core.QuillonSdk.initApi(g1, s1, activity)",
            "static com.quillon.core.QuillonSdk.initUnityAdSdk(activity, {\"bannerIds\":[],\"interstIds\":[],\"videoIds\":[\"v1\"],\"rewardedInterstitiaIds\":[],\"openIds\":[]}, fb, StoryHostDesktop000000, um, GooglePlay, , pg)",
            "static com.quillon.login.LoginActivity.jump(activity, 1)",
            "static com.quillon.google.GoogleGameManager.getInstance()",
            "com.quillon.google.GoogleGameManager.loginGame(activity)",
            "com.quillon.google.GoogleGameManager.loadGame(activity, gamesave)",
            "com.quillon.google.GoogleGameManager.saveGame(activity, gamesave, {})",
        }, bridge.Calls);
        Assert.True(_t.Logged(LogType.Log, "AdManagerSettings Loaded"));
        // Using the wrapper also creates both hub objects, which Java answers are addressed to by
        // name; without them an answer would have no receiver.
        Assert.NotNull(GameObject.Find("CorvaneMobile"));
        Assert.NotNull(GameObject.Find("CorvaneMobileServices"));
    }

    /// <summary>
    /// One case per answer mode. "silent" means no event arrives at all, which differs from
    /// "empty", where an event does arrive.
    /// </summary>
    [Theory]
    [InlineData("login=ok", "{\"Code\":200,\"UserID\":\"u-1\",\"PictureURL\":\"\",\"UserName\":\"Ann\"}")]
    [InlineData("login=fail", "{\"Code\":500}")]
    [InlineData("login=empty", "")]
    [InlineData("login=silent", null)]
    public void SimulatedSignInAnswersThroughTheHubAfterTheDelay(string modes, string? expected)
    {
        var options = new SimulatedDeviceOptions { AccountId = "u-1", AccountName = "Ann", AnswerDelay = 0.5, DataFolder = _dir };
        // ParseModes returns null when the text is accepted and an error text otherwise.
        Assert.Null(options.ParseModes(modes));
        _t.Engine.AddService<IJavaBridge>(new SimulatedDevice(options));
        _wrapper._LoginUseGoogle();
        var got = new List<string>();
        // Subscribing after the call is early enough, because an answer is delivered only while
        // frames run.
        CorvaneMobileManger.Instance!.MloginUseGoogleEvent += got.Add;

        // 20 frames of 0.02 make 0.4 seconds, still short of the 0.5 second delay; the next 20
        // reach 0.8 and pass it.
        _t.Steps(20, 0.02);
        Assert.Empty(got);
        _t.Steps(20, 0.02);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, got);
    }

    [Fact]
    public void CloudSaveKeepsTheLastSavedText()
    {
        _t.Engine.AddService<IJavaBridge>(new SimulatedDevice(new SimulatedDeviceOptions { AnswerDelay = 0, DataFolder = _dir }));
        var loads = new List<string>();
        // Saved before any listener exists, so the list below collects only load answers; Single
        // then fails if more than one comes.
        _wrapper._SavedGame("{\"coins\":5}");
        _wrapper._LoadGame();
        CorvaneMobileManger.Instance!.MloadGameEvent += loads.Add;
        _t.Step();
        using var answer = System.Text.Json.JsonDocument.Parse(loads.Single());
        Assert.Equal(200, answer.RootElement.GetProperty("Code").GetInt32());
        // The saved text comes back as a JSON string inside the answer, not as a nested object, so
        // its quotes are escaped on the way and must survive unchanged.
        Assert.Equal("{\"coins\":5}", answer.RootElement.GetProperty("Data").GetString());
    }

    [Fact]
    public void BadModeTextIsReported()
    {
        var o = new SimulatedDeviceOptions();
        // Two separate errors: a mode that is not known, and an entry with no equals sign.
        Assert.Contains("not ok, fail, empty or silent", o.ParseModes("login=maybe"));
        Assert.Contains("NAME=MODE", o.ParseModes("login"));
    }
}
