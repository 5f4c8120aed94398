/*
 * Drives the demo's SDK panel by its buttons and compares the wallet, the answer log and the
 * phone's state afterwards. Tests that start with Open use the simulated phone, whose overlays
 * either finish by themselves or wait for the test to answer them. Tests that start with EditorRun
 * use the editor SDK with a loopback server, so server answers arrive after an unknown number of
 * frames and are awaited with Until. Each test starts from a new harness, with 100 coins and 10
 * gems.
 */
using StoryHost.DevServer;
using StoryHost.Device;
using StoryHost.Platform.UI;
using StoryHost.Services;
using StoryHost.Services.Editor;
using StoryHost.Settings;

namespace StoryHost.Tests.Demo;

/// <summary>The demo's SDK screen played through the real content: on the simulated phone, and with the editor SDK
/// against the development server on loopback.</summary>
public sealed class SdkPanelTests
{
    /// <summary>
    /// Ends in a slash so that a path inside the card can be appended directly; the panel object
    /// itself must be looked up by its own path.
    /// </summary>
    private const string Panel = "MainCanvas/SafeArea/Home/SdkPanel/Card/";

    /// <summary>
    /// With autoAnswer off, an overlay stays up until the test calls Close, Buy or Submit on the
    /// device screen. The returned harness belongs to the caller.
    /// </summary>
    private static DemoHarness Open(bool autoAnswer = true)
    {
        var h = new DemoHarness(options: new SimulatedDeviceOptions { AccountName = "Ada", AutoAnswer = autoAnswer }).Play();
        Assert.True(h.Click("btnSdk"));
        h.T.Step();
        return h;
    }

    /// <summary>
    /// A missing object and an object without a Text both end in the same exception, which names
    /// the path instead of failing as a null reference.
    /// </summary>
    private static string Text(DemoHarness h, string path) =>
        (h.Find(Panel + path)?.GetComponent<Text>() ?? throw new Xunit.Sdk.XunitException($"no text at {path}")).text;

    /// <summary>
    /// The log holds one line per answer, newest last, so tests compare the whole text when the
    /// order from the start matters and use EndsWith for just the latest answer.
    /// </summary>
    private static string Answers(DemoHarness h) => Text(h, "Answers/Text");

    [Fact]
    public void Rewarded_video_played_to_its_end_pays_the_coins_on_screen()
    {
        using var h = Open();
        Assert.Equal("Coins 100 · Gems 10", Text(h, "Wallet"));
        Assert.True(h.Click("btnSdkVideo"));
        h.T.Steps(3);
        Assert.Equal(DeviceOverlayKind.RewardedVideo, h.Device.Screen.Overlay?.Kind);
        // 140 steps of 0.05 s make 7 s of game time, enough for the video to play out and close
        // unaided.
        h.T.Steps(140, 0.05);
        Assert.Null(h.Device.Screen.Overlay);
        Assert.Equal("150", h.HomeText("InfoCard/coin/Amount"));
        Assert.Equal("Coins 150 · Gems 10", Text(h, "Wallet"));
        // The reward line has to stand between start and close: the coins are paid when the video
        // completes, not when it is dismissed.
        Assert.Equal("Video started\nThanks for watching! +50 coins\nVideo closed", Answers(h));
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void Video_closed_on_the_phone_before_its_end_pays_nothing()
    {
        using var h = Open(autoAnswer: false);
        h.Click("btnSdkVideo");
        // One second of play, 20 steps of 0.05 s, leaves the video unfinished when it is closed.
        h.T.Steps(20, 0.05);
        h.Device.Screen.Close();
        h.T.Steps(3);
        Assert.Equal("100", h.HomeText("InfoCard/coin/Amount"));
        Assert.EndsWith("Video closed", Answers(h));
        Assert.Equal("Video closed before the reward", h.HomeText("Toast"));
    }

    [Fact]
    public void Interstitial_is_shown_and_closes()
    {
        using var h = Open();
        h.Click("btnSdkInterstitial");
        h.T.Steps(3);
        Assert.Equal(DeviceOverlayKind.Interstitial, h.Device.Screen.Overlay?.Kind);
        Assert.Equal("Interstitial shown", Answers(h));
        // Four seconds of game time, after which the phone has closed the interstitial itself.
        h.T.Steps(80, 0.05);
        Assert.Null(h.Device.Screen.Overlay);
        Assert.Equal("Interstitial shown\nInterstitial closed", Answers(h));
    }

    [Fact]
    public void Banner_shows_at_the_bottom_centre_and_hides_again()
    {
        using var h = Open();
        h.Click("btnSdkBanner");
        h.T.Steps(3);
        // The pair is compared whole, so a change in either the placement or the second value
        // fails here.
        Assert.Equal((5, 50), h.Device.Screen.Banner);
        Assert.Equal("Hide banner", Text(h, "Services/btnSdkBanner/Title"));
        // The same button toggles: its title, checked above, has already changed to the hiding
        // action.
        h.Click("btnSdkBanner");
        h.T.Step();
        Assert.Null(h.Device.Screen.Banner);
        Assert.Equal("Show banner", Text(h, "Services/btnSdkBanner/Title"));
        Assert.EndsWith("Banner shown\nBanner hidden", Answers(h));
    }

    [Theory]
    [InlineData(true, "70", "Purchase complete! +60 gems")]
    [InlineData(false, "10", "The purchase did not go through")]
    public void Purchase_sheet_buys_or_cancels(bool buy, string gems, string outcome)
    {
        // The sheet must wait for the test's choice, so automatic answers are off.
        using var h = Open(autoAnswer: false);
        h.Click("btnSdkBuy");
        h.T.Steps(3);
        var sheet = h.Device.Screen.Overlay!;
        Assert.Equal((DeviceOverlayKind.PurchaseSheet, "Pouch of gems", "$0.99"), (sheet.Kind, sheet.Title, sheet.Detail));
        if (buy) h.Device.Screen.Buy();
        else h.Device.Screen.Close();
        h.T.Steps(3);
        // Starting from 10 gems, buying adds 60 and gives 70, while cancelling leaves 10.
        Assert.Equal(gems, h.HomeText("InfoCard/gem/Amount"));
        Assert.EndsWith(outcome, Answers(h));
        Assert.Null(h.Find(Panel + "StoreAnswer")); // the phone answers itself: no stand-in buttons
    }

    [Fact]
    public void Redeem_code_from_the_panel_pays_and_leaves_the_panel_open()
    {
        using var h = Open();
        h.Click("btnSdkRedeem");
        // Enters the code through the script's own typing function, so no keyboard input is
        // needed.
        h.Eval("App.Panels.type('starlit')");
        h.Click("btnRedeemGo");
        h.T.Steps(5);
        // The wallet behind the dialog is already refreshed: 100 + 500 coins and 10 + 20 gems.
        Assert.Equal("Coins 600 · Gems 30", Text(h, "Wallet"));
        Assert.EndsWith("Code accepted: +500 Coins, +20 Gems", Answers(h));
        h.Click("RedeemDim"); // the dialog shows the answer until it is closed
        h.T.Step();
        Assert.Null(h.Find("MainCanvas/SafeArea/Redeem"));
        Assert.NotNull(h.Find(Panel + "Wallet"));
    }

    [Fact]
    public void Feedback_opens_the_phones_page_and_its_answer_is_logged()
    {
        using var h = Open(autoAnswer: false);
        h.Click("btnSdkFeedback");
        h.T.Step();
        var page = h.Device.Screen.Overlay!;
        Assert.Equal((DeviceOverlayKind.FeedbackPage, "Hello from the SDK demo!", "player@example.com"), (page.Kind, page.Title, page.Detail));
        h.Device.Screen.Submit();
        h.T.Steps(3);
        Assert.Contains(h.T.Log, l => l.Message == "用户反馈结果：{\"code\":200}");
        // The answer in the log is not enough; the submitted feedback must also have been written
        // to the data folder, with the player's id.
        Assert.Contains("\"player\":\"player-1\"", File.ReadAllText(Path.Combine(h.Data, "feedback.jsonl")));
    }

    [Fact]
    public void Panel_stays_open_across_a_language_switch_in_Chinese()
    {
        using var h = Open();
        h.Click("btnSdkInterstitial");
        h.T.Steps(3);
        // Sends the switch as a script command while the panel is open; the texts are looked up
        // again afterwards, as the interface may have been rebuilt.
        SDKToolsGather.CallLuaCmd("gm_lang_zh");
        h.T.Step();
        Assert.Equal("SDK 演示", Text(h, "Title"));
        Assert.Equal("金币 100 · 宝石 10", Text(h, "Wallet"));
        Assert.Equal("插屏广告", Text(h, "Services/btnSdkInterstitial/Title"));
        h.Click("btnSdkClose");
        h.T.Step();
        Assert.Null(h.Find("MainCanvas/SafeArea/Home/SdkPanel"));
        Assert.Equal([], h.LogErrors());
    }

    // ---- the editor SDK, with the server API of the development server on loopback ----

    private sealed class EditorRun : IDisposable
    {
        private readonly string _served = Directory.CreateTempSubdirectory("api").FullName;

        /// <summary>
        /// The order matters: the server must be started before its address is read, and the
        /// address must be set before Play, because the scripts send their first request as they
        /// start. Forget comes between the two so that no service state from an earlier test is
        /// used.
        /// </summary>
        public EditorRun()
        {
            // The server and the program both on their defaults: the demo's game id, key and codes must match.
            Server = new DevelopmentServer(_served, 0, _ => { });
            Server.Start();
            H = new DemoHarness(sdk: "editor");
            BuildSettings.Current.ApiUrl = Server.BaseUrl;
            QuillonServices.Forget();
            H.Play();
            Assert.True(H.Click("btnSdk"));
            H.T.Step();
        }

        public DevelopmentServer Server { get; }
        public DemoHarness H { get; }

        /// <summary>Steps frames until the condition holds; answers come over real sockets.</summary>
        public void Until(Func<bool> done)
        {
            // The sleep gives the socket threads time to work between frames. The condition is
            // checked once more after two further frames, so it must stay true once met and must
            // have no side effects.
            for (var i = 0; i < 1000 && !done(); i++)
            {
                H.T.Step();
                Thread.Sleep(2);
            }
            H.T.Steps(2);
            Assert.True(done(), "no answer from the loopback server");
        }

        /// <summary>
        /// The client is stopped before the server it talks to, and the served folder is deleted
        /// last, when neither uses it. Forget clears the static service state for the next test.
        /// </summary>
        public void Dispose()
        {
            H.Dispose();
            Server.Dispose();
            QuillonServices.Forget();
            Directory.Delete(_served, true);
        }
    }

    [Fact]
    public void Editor_first_request_of_a_run_carries_the_game_id_and_brings_the_activities()
    {
        using var run = new EditorRun(); // the script table's start asks for the activity list before anything else
        run.Until(() => SDKToolsGather.serverGiftBag?.Count > 0);
        Assert.Equal(2, SDKToolsGather.serverGiftBag!.Count);
        Assert.Contains("Spring letters", SDKToolsGather.serverGiftBag[0]);
    }

    [Fact]
    public void Editor_sign_in_logs_in_to_the_server_and_answers_as_the_account_sdk()
    {
        using var run = new EditorRun();
        string? answer = null;
        // Subscribed before the sign-in call so that the answer cannot be missed.
        CorvaneMobileManger.Instance!.MloginUseGoogleEvent += t => answer = t;
        Sdk.Current.SignIn._LoginUseGoogle();
        run.Until(() => answer != null);
        // The user id differs between runs, so only its form is fixed: "u" and 12 hexadecimal
        // digits.
        Assert.Matches("""^\{"Code":200,"UserID":"u[0-9a-f]{12}","PictureURL":"","UserName":".*"\}$""", answer);
        Assert.DoesNotContain(run.H.T.Log, l => l.Message.Contains(BuildSettings.DemoGameKey) || l.Message.Contains(QuillonServices.tokenid));
    }

    [Fact]
    public void Editor_sign_in_without_a_configured_server_api_fails_at_once()
    {
        using var run = new EditorRun();
        BuildSettings.Current.ApiGameKey = "";
        BuildSettings.Current.ApiGameId = "";
        // The services have already started with the default settings, so they must be forgotten
        // before the changed ones count.
        QuillonServices.Forget();
        string? answer = null;
        CorvaneMobileManger.Instance!.MloginUseGoogleEvent += t => answer = t;
        Sdk.Current.SignIn._LoginUseGoogle();
        // Two frames without Until are enough, since this failure does not wait for a network
        // answer.
        run.H.T.Steps(2);
        Assert.Equal("""{"Code":4004}""", answer);
    }

    [Fact]
    public void Editor_redeem_reaches_the_server_once_per_player()
    {
        using var run = new EditorRun();
        var h = run.H;
        for (var round = 0; round < 2; round++)
        {
            h.Resources.Lua.DoString("App.Save.data.redeemed = {}", "test"); // as on a second phone: only the server knows the code was used
            h.Click("btnSdkRedeem");
            h.Eval("App.Panels.type('starlit')");
            h.Click("btnRedeemGo");
            // Counted anew in each round; otherwise the first round's answer would satisfy the
            // second wait at once.
            var before = h.T.Log.Count(l => l.Message.Contains("\"code\":"));
            run.Until(() => h.T.Log.Count(l => l.Message.Contains("\"code\":")) > before);
        }
        // Only the first round pays: 100 + 500 = 600 coins, where a second payment would have made
        // 1100.
        Assert.Equal("Coins 600 · Gems 30", Text(h, "Wallet"));
        Assert.EndsWith("Code accepted: +500 Coins, +20 Gems\nThat code was not accepted", Answers(h));
        Assert.Contains("editor", Text(h, "Mode"));
    }

    [Fact]
    public void Editor_feedback_goes_to_the_server()
    {
        using var run = new EditorRun();
        run.H.Click("btnSdkFeedback");
        run.Until(() => run.H.T.Log.Any(l => l.Message.StartsWith("用户反馈结果：")));
        Assert.Contains(run.H.T.Log, l => l.Message.StartsWith("用户反馈结果：") && l.Message.Contains("\"code\":200"));
        // The editor SDK posts the feedback directly, without opening the phone's page.
        Assert.Null(run.H.Device.Screen.Overlay);
    }

    [Fact]
    public void Editor_ads_answer_in_process_and_a_purchase_waits_for_the_stand_in_store()
    {
        using var run = new EditorRun();
        var h = run.H;
        h.Click("btnSdkVideo");
        // A few frames are enough here, as these answers come from within the process and not
        // through the server.
        h.T.Steps(4);
        Assert.Equal("Coins 150 · Gems 10", Text(h, "Wallet"));
        h.Click("btnSdkInterstitial");
        h.T.Steps(4);
        Assert.EndsWith("Interstitial shown\nInterstitial closed", Answers(h));

        h.Click("btnSdkBuy");
        h.T.Steps(3);
        Assert.NotNull(h.Find(Panel + "StoreAnswer"));
        Assert.True(h.Click("btnSdkStorePaid"));
        h.T.Step();
        Assert.Equal("70", h.HomeText("InfoCard/gem/Amount"));
        Assert.Null(h.Find(Panel + "StoreAnswer"));
        // A second purchase in the same run checks that cancelling leaves the 70 gems from the
        // first untouched.
        h.Click("btnSdkBuy");
        h.T.Step();
        Assert.True(h.Click("btnSdkStoreCancelled"));
        h.T.Step();
        Assert.Equal("70", h.HomeText("InfoCard/gem/Amount"));
        Assert.EndsWith("The purchase did not go through", Answers(h));
        // Shows that neither the video nor the payment was passed on to the simulated phone.
        Assert.DoesNotContain(h.Device.Calls, c => c.Method is "showRewardedVideoAd" or "InternalPay");
    }
}
