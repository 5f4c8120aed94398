/*
 * Checks the simulated device's overlays as lists of named elements with a rectangle and text,
 * mostly without drawing anything. A test opens an overlay through SDKToolsGather, builds the
 * layout from the device's current state, clicks the centre of an element, and reads the callbacks
 * in Answers after a step. The developer panel is built and clicked in the same way by
 * DeviceDevPanelLayout. The last test goes through DeviceOverlayView and the real canvas objects.
 */
using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Services;

namespace StoryHost.Tests.Services;

public class DeviceOverlayLayoutTests
{
    private static readonly Vector2 _size = new(720, 1280);

    /// <summary>
    /// Builds a new list for the present state and time, so call it again after a step; an earlier
    /// list still shows the old state.
    /// </summary>
    private static List<DeviceOverlayElement> Layout(SdkScriptHarness h) => DeviceOverlayLayout.Build(h.Device.Screen, h.Device.Now(), _size);

    private static void ClickOn(SdkScriptHarness h, string name)
    {
        // Single makes the test fail when the name is absent or occurs twice. The click goes by
        // position, as a real tap would, and has to report that an element took it.
        var elements = Layout(h);
        Assert.True(DeviceOverlayLayout.Click(elements, elements.Single(e => e.Name == name).Rect.center));
    }

    [Fact]
    public void VideoCountsDownAndItsCloseButtonEndsItEarly()
    {
        using var h = new SdkScriptHarness(new SimulatedDeviceOptions { AutoAnswer = false });
        h.Init();
        SDKToolsGather.ShowVideoAd("");
        // 21 steps of 0.1 s leave 2.9 s of 5, which the counter shows as 3.
        h.T.Steps(21, 0.1);
        Assert.Equal("Reward in 3", Layout(h).Single(e => e.Name == "video.counter").Text);
        // (360, 640) is the middle of the 720 by 1280 screen, away from the close button. The tap
        // counts as a click on the advert, hence OnClickVideoAd below.
        Assert.True(DeviceOverlayLayout.Click(Layout(h), new Vector2(360, 640))); // the video itself swallows the tap
        ClickOn(h, "close");
        h.T.Step();
        Assert.Equal(new[] { "OnShowVideoAd", "OnClickVideoAd", "OnShowVideoLose" }, h.Answers);
        Assert.Empty(Layout(h));
    }

    [Fact]
    public void PurchaseSheetShowsNameAndPriceAndBuys()
    {
        var store = Path.GetTempFileName();
        File.WriteAllText(store, """{"products":[{"productId":"p","title":"Bag of gems","price":"$6.99"}]}""");
        using var h = new SdkScriptHarness(new SimulatedDeviceOptions { AutoAnswer = false, StoreFile = store });
        // The file can go at once because the products are read while the harness is constructed;
        // the sheet still shows them below.
        File.Delete(store);
        h.Init();
        SDKToolsGather.OpenInternalPay("p");
        var texts = Layout(h).Select(e => e.Text).ToArray();
        Assert.Contains("Bag of gems", texts);
        Assert.Contains("$6.99", texts);
        // A click outside all elements returns false, which tells the caller that the overlay did
        // not take it.
        Assert.False(DeviceOverlayLayout.Click(Layout(h), new Vector2(-5, -5)));
        ClickOn(h, "purchase.buy");
        h.T.Step();
        Assert.Equal(new[] { "OnInternalPaySuccCb" }, h.Answers);
    }

    [Theory]
    [InlineData(1, 0f, 1)]     // top left
    [InlineData(2, 0.5f, 1)]   // top centre
    [InlineData(4, 0.5f, 0.5f)] // centred
    [InlineData(5, 0f, 0)]     // bottom left
    [InlineData(0, 1f, 0)]     // bottom right
    public void BannerStripSitsAtItsPosition(int pos, float across, float up)
    {
        using var h = new SdkScriptHarness();
        h.Init();
        SDKToolsGather.ShowBannerAd(pos);
        var r = Layout(h).Single(e => e.Name == "banner").Rect;
        // Dividing by the room left beside the banner gives 0 at the left edge, 0.5 in the middle
        // and 1 at the right edge, whatever the banner's width.
        Assert.Equal(across, (r.x) / (_size.x - r.width), 3);
        // The vertical axis runs upwards, so 1 is the top and 0 the bottom.
        Assert.Equal(up, r.y / (_size.y - r.height), 3);
        ClickOn(h, "banner");
        h.T.Step();
        Assert.Equal(new[] { "OnBannerAdLoaded", "OnBannerAdClicked" }, h.Answers);
    }

    [Fact]
    public void TrayShowsADueNotificationForAWhile()
    {
        using var h = new SdkScriptHarness();
        // The last argument is the delay in seconds: the tray is empty after 1 s, shows the
        // message after 3 s and is empty again after 8 s.
        StoryHost.Services.LocalNotification.AddNotification(1, "Ann wrote", "Come back!", 2);
        StoryHost.Services.LocalNotification.ApplyPause(true);
        h.T.Steps(10, 0.1);
        Assert.DoesNotContain(Layout(h), e => e.Name == "tray");
        h.T.Steps(20, 0.1);
        Assert.Equal("Ann wrote\nCome back!", Layout(h).Single(e => e.Name == "tray").Text);
        h.T.Steps(50, 0.1);
        Assert.DoesNotContain(Layout(h), e => e.Name == "tray");
    }

    [Fact]
    public void DevPanelListsCallsAndAnswersAndSwitchesTheNextAnswer()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        h.T.Step();
        var panel = DeviceDevPanelLayout.Build(h.Device, _size);
        Assert.Contains("getActivitiesWithChannel(googlePlay, EN)", panel.Single(e => e.Name == "calls").Text);
        Assert.Contains("← GetActivitiesWithChannel: {\"code\":200", panel.Single(e => e.Name == "answers").Text);

        // The button sets the answer for one purchase only. Of the two below the first fails and
        // the second succeeds, after which the label is back to plain "pay".
        Assert.True(DeviceOverlayLayout.Click(panel, panel.Single(e => e.Name == "pay.fail").Rect.center));
        Assert.Equal("pay (next: fail)", DeviceDevPanelLayout.Build(h.Device, _size).Single(e => e.Name == "kind.pay").Text);
        SDKToolsGather.OpenInternalPay("x");
        SDKToolsGather.OpenInternalPay("x");
        h.T.Steps(30, 0.05);
        Assert.Equal(new[] { "OnInternalPayLosseCb", "OnInternalPaySuccCb" }, h.Answers);
        Assert.Equal("pay", DeviceDevPanelLayout.Build(h.Device, _size).Single(e => e.Name == "kind.pay").Text);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void DevPanelCoversTheScreenWithTitledColumnsAndNothingOverlaps(int width, int height)
    {
        using var h = new SdkScriptHarness();
        h.Init();
        // Twenty purchases give more entries than the lists show, and their ids grow by up to 19
        // digits, so the text tests both the limit on lines and the shortening of long ones.
        for (var i = 0; i < 20; i++) SDKToolsGather.OpenInternalPay("com.quillon.marzel_" + new string('9', i));
        h.T.Steps(30, 0.05);
        var size = new Vector2(width, height);
        var panel = DeviceDevPanelLayout.Build(h.Device, size);

        // The first element is the background sheet. It covers the whole panel and so overlaps
        // everything, which is why the checks on the parts skip it.
        var sheet = panel[0];
        Assert.Equal((new Rect(0, 0, width, height), 1f), (sheet.Rect, sheet.Color.a));
        Assert.Null(sheet.Text);
        Assert.Equal("SDK calls, newest last", panel.Single(e => e.Name == "calls.title").Text);
        Assert.Equal("Answers sent to the game", panel.Single(e => e.Name == "answers.title").Text);
        var parts = panel.Skip(1).ToList();
        foreach (var e in parts)
        {
            Assert.True(e.Rect.xMin >= 0 && e.Rect.yMin >= 0 && e.Rect.xMax <= width && e.Rect.yMax <= height, $"{e.Name} at {e.Rect} is off the panel");
            foreach (var other in parts.Where(o => o != e))
                Assert.False(e.Rect.Overlaps(other.Rect), $"{e.Name} overlaps {other.Name}");
        }
        foreach (var list in new[] { "calls", "answers" })
        {
            var block = panel.Single(e => e.Name == list);
            var lines = block.Text!.Split('\n');
            // Exactly eight lines are shown in each list, however many calls were made.
            Assert.Equal(8, lines.Length);
            // The text height is taken as height / 40, which is 48 for 1920 and 27 for 1080. It
            // has to agree with the size the layout uses, or the number of fitting characters
            // comes out wrong.
            var fit = DeviceDevPanelLayout.CharactersIn(block.Rect.width, height / 40f);
            Assert.All(lines, l => Assert.True(l.Length <= fit, $"'{l}' is longer than the {fit} characters that fit"));
        }
    }

    [Fact]
    public void TheViewDrawsTheSheetOnATopCanvasAndTakesItsClicks()
    {
        var store = Path.GetTempFileName();
        File.WriteAllText(store, """{"products":[{"productId":"p","title":"Bag of gems","price":"$6.99"}]}""");
        // DrawOverlays makes the device create the view object that the test looks up by name
        // below.
        using var h = new SdkScriptHarness(new SimulatedDeviceOptions { AutoAnswer = false, StoreFile = store, DrawOverlays = true });
        File.Delete(store);
        h.Init();
        SDKToolsGather.OpenInternalPay("p");
        // The view is looked up after a step, so that it has had a frame to draw the sheet.
        h.T.Step();
        var root = GameObject.Find(DeviceOverlayView.ObjectName)!;
        Assert.Equal(DeviceOverlayView.SortingOrder, root.GetComponent<StoryHost.Platform.UI.Canvas>()!.sortingOrder);
        var labels = root.GetComponentsInChildren<StoryHost.Platform.UI.Text>().Select(t => t.text).ToArray();
        Assert.Contains("Bag of gems", labels);
        Assert.Contains("Buy", labels);

        var view = root.GetComponent<DeviceOverlayView>()!;
        Assert.True(view.Click(view.Elements.Single(e => e.Name == "purchase.buy").Rect.center));
        h.T.Step();
        Assert.Equal(new[] { "OnInternalPaySuccCb" }, h.Answers);
        // Looks for text and not for objects, so labels may stay in the scene as long as they are
        // blank.
        Assert.DoesNotContain(root.GetComponentsInChildren<StoryHost.Platform.UI.Text>(), t => t.text.Length > 0);

        // With the sheet gone, the panel's text is the only source of the InternalPay entry found
        // after the next step.
        view.ToggleDevPanel();
        h.T.Step();
        Assert.Contains(root.GetComponentsInChildren<StoryHost.Platform.UI.Text>(), t => t.text.Contains("InternalPay"));
    }
}
