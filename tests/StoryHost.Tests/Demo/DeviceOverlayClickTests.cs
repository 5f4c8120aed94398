/*
 * Puts DeviceOverlayInput between the scripted input and the game, then checks who receives each
 * tap, key and typed character. While the simulated phone shows a sheet, page or developer panel,
 * input belongs to it; once that is gone, the same input reaches the game. Tests set the wrapper
 * as the InputManager's source after Play and before the input they examine. Those that need a
 * sheet to stay open turn AutoAnswer off, and the outcome is read from the device's overlay, its
 * recorded calls and the game's scene.
 */
using StoryHost.Device;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;

namespace StoryHost.Tests.Demo;

/// <summary>The pointer in front of the demo: the phone's overlays take the presses that land on them before the game does.</summary>
public sealed class DeviceOverlayClickTests
{
    /// <summary>
    /// Averages two opposite corners: (100, 40) and (300, 120) give (200, 80). The path must exist,
    /// and the result holds only while the element stays where it is.
    /// </summary>
    private static Vector2 CentreOf(DemoHarness h, string path)
    {
        var corners = new Vector3[4];
        ((StoryHost.Platform.UI.RectTransform)h.Find(path)!.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
    }

    /// <summary>
    /// Press and release fall in separate frames so that the game sees a whole click; the extra
    /// step lets its effects show.
    /// </summary>
    private static void Tap(DemoHarness h, Vector2 at)
    {
        h.Input.PressAt(at);
        h.T.Step();
        h.Input.Release();
        h.T.Steps(2);
    }

    [Fact]
    public void Cancel_on_the_purchase_sheet_goes_to_the_phone_not_to_the_screen_beneath()
    {
        using var h = new DemoHarness(options: new SimulatedDeviceOptions { AccountName = "Ada", AutoAnswer = false, DrawOverlays = true }).Play();
        var input = new DeviceOverlayInput(h.Input, () => h.Device.View());
        InputManager.For(h.T.Engine).Source = input;
        h.Click("btnSdk");
        h.T.Step();
        // No overlay is up yet, so this tap passes through to the game's own button, which then
        // asks the phone for the purchase.
        Tap(h, CentreOf(h, "MainCanvas/SafeArea/Home/SdkPanel/Card/Services/btnSdkBuy"));
        Assert.Equal(DeviceOverlayKind.PurchaseSheet, h.Device.Screen.Overlay?.Kind);

        // the sheet's Cancel lies over the demo screen; a press leaking through would close that screen or press a service
        var cancel = h.Device.View().Elements.Single(e => e.Name == "purchase.cancel").Rect.center;
        // The point is kept in a variable because the element leaves the view together with the
        // sheet, and the last tap needs the same spot.
        Tap(h, cancel);
        Assert.Null(h.Device.Screen.Overlay);
        Assert.Equal("The purchase did not go through", h.HomeText("Toast"));
        Assert.NotNull(h.Find("MainCanvas/SafeArea/Home/SdkPanel"));
        // A tap leaking through to a buy button would have recorded a second payment.
        Assert.Single(h.Device.Calls, c => c.Method == "InternalPay");

        // with nothing of the phone's on screen the same point is the game's again
        Tap(h, cancel);
        Assert.Null(h.Find("MainCanvas/SafeArea/Home/SdkPanel"));
    }

    [Fact]
    public void F7_toggles_the_phones_developer_panel_and_the_game_never_sees_it()
    {
        using var h = new DemoHarness(options: new SimulatedDeviceOptions { AccountName = "Ada", DrawOverlays = true }).Play();
        InputManager.For(h.T.Engine).Source = new DeviceOverlayInput(h.Input, () => h.Device.View());
        var view = h.Device.View();
        h.Input.HoldKey(KeyCode.F7);
        h.T.Steps(3);
        Assert.True(view.ShowDevPanel);
        // Input is what the game reads, so the key is hidden from it even while it is physically
        // held.
        Assert.False(Input.GetKey(KeyCode.F7));
        h.Input.ReleaseKey(KeyCode.F7);
        h.T.Step();
        // the panel covers the screen: a tap on the video button beneath stays with it
        var video = CentreOf(h, "MainCanvas/SafeArea/Home/Actions/btnVideo");
        // The tap lands exactly on the video button, so the missing ad call proves that the panel
        // took it. The same tap after the panel closes does make the call.
        Tap(h, video);
        Assert.DoesNotContain(h.Device.Calls, c => c.Method == "showRewardedVideoAd");
        h.Input.HoldKey(KeyCode.F7);
        h.T.Step();
        Assert.False(view.ShowDevPanel);
        h.Input.ReleaseKey(KeyCode.F7);
        Tap(h, video);
        Assert.Contains(h.Device.Calls, c => c.Method == "showRewardedVideoAd");
    }

    [Fact]
    public void The_feedback_page_takes_the_keyboard_and_sends_the_message_as_edited()
    {
        using var h = new DemoHarness(options: new SimulatedDeviceOptions { AccountName = "Ada", AutoAnswer = false, DrawOverlays = true }).Play();
        InputManager.For(h.T.Engine).Source = new DeviceOverlayInput(h.Input, () => h.Device.View());
        h.Click("btnSdk");
        h.T.Step();
        h.Click("btnSdkFeedback");
        h.T.Step();
        var page = h.Device.Screen.Overlay!;
        Assert.Equal(DeviceOverlayKind.FeedbackPage, page.Kind);

        // Holds all the keys in one frame, so that two of them form a chord, and releases them in
        // the next, so that repeating a key counts as a new press.
        void Press(params KeyCode[] keys)
        {
            foreach (var k in keys) h.Input.HoldKey(k);
            h.T.Step();
            foreach (var k in keys) h.Input.ReleaseKey(k);
            h.T.Step();
        }
        // Selects the message the page opened with, so the typing replaces it; the sent file is
        // later checked not to contain that text.
        Press(KeyCode.LeftControl, KeyCode.A);
        h.Input.Type("Love the lettrs");
        h.T.Step();
        Assert.Equal("", Input.inputString); // the game hears none of it
        // Two presses move the caret from the end to "Love the lett|rs", where the typed "e"
        // completes the word.
        Press(KeyCode.LeftArrow);
        Press(KeyCode.LeftArrow);
        h.Input.Type("e");
        h.T.Step();
        Assert.Equal("Love the letters", page.Message.Text);
        // The view draws the caret into its text as "|", while Message.Text holds the message
        // alone.
        Assert.Equal("Love the lette|rs", h.Device.View().Elements.Single(e => e.Name == "feedback.message").Text);

        h.Device.Screen.Submit();
        h.T.Steps(3);
        Assert.NotNull(h.Find("MainCanvas/SafeArea/Home/SdkPanel"));
        var sent = File.ReadAllText(Path.Combine(h.Data, StoryHost.Device.SimulatedServices.FeedbackFile));
        Assert.Contains("\"msg\":\"Love the letters\"", sent);
        Assert.DoesNotContain("Hello from the SDK demo!", sent);
        Assert.Contains(h.T.Log, l => l.Message == "用户反馈结果：{\"code\":200}");
    }

    [Fact]
    public void Escape_closes_the_phones_sheet_and_only_that()
    {
        using var h = new DemoHarness(options: new SimulatedDeviceOptions { AccountName = "Ada", AutoAnswer = false, DrawOverlays = true }).Play();
        InputManager.For(h.T.Engine).Source = new DeviceOverlayInput(h.Input, () => h.Device.View());
        h.Click("btnSdk");
        h.T.Step();
        h.Click("btnSdkFeedback");
        h.T.Step();
        h.Input.HoldKey(KeyCode.Escape);
        // Escape stays down for a second frame, when the sheet is already closed. The rest of that
        // hold must not reach the game as a press of its own.
        h.T.Steps(2);
        h.Input.ReleaseKey(KeyCode.Escape);
        h.T.Step();
        Assert.Null(h.Device.Screen.Overlay);
        Assert.NotNull(h.Find("MainCanvas/SafeArea/Home/SdkPanel")); // the game's screen beneath did not hear it
        // Closing the page must not send it: the feedback file is written only on submitting.
        Assert.False(File.Exists(Path.Combine(h.Data, StoryHost.Device.SimulatedServices.FeedbackFile)));

        // A fresh press with no sheet in the way is the game's, and closes its panel.
        h.Input.HoldKey(KeyCode.Escape);
        h.T.Step();
        h.Input.ReleaseKey(KeyCode.Escape);
        h.T.Step();
        Assert.Null(h.Find("MainCanvas/SafeArea/Home/SdkPanel"));
    }
}
