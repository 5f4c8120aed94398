using StoryHost.Platform.Core;

namespace StoryHost.Device;

/// <summary>
/// What the simulated device shows over the game: one full-screen overlay at a time (rewarded video,
/// interstitial, purchase sheet, feedback page), a banner strip and the notification tray. The overlays'
/// buttons are the methods here; their answers go to the SDK's receivers. Time is the engine's real time.
/// </summary>
public sealed class DeviceScreen
{
    private const string Main = SimulatedDevice.MainReceiver;
    private readonly SimulatedDevice _device;
    private readonly List<(int Id, string Title, string Content, double Due)> _scheduled = new();

    internal DeviceScreen(SimulatedDevice device) => _device = device;

    private SimulatedDeviceOptions Options => _device.Options;

    public DeviceOverlay? Overlay { get; private set; }

    /// <summary>Banner position (0 top left … 6 bottom right) and height while a banner shows.</summary>
    public (int Position, int Height)? Banner { get; private set; }

    /// <summary>Every notification that came due, oldest first.</summary>
    public List<TrayEntry> Tray { get; } = new();

    /// <summary>The notifications the device will show, by id.</summary>
    public IEnumerable<int> Scheduled => _scheduled.Select(s => s.Id);

    /// <summary>The tray entries still on screen.</summary>
    public IEnumerable<TrayEntry> VisibleTray => Tray.Where(t => _device.Now() < t.ShownAt + Options.TraySeconds);

    /// <summary>The newest tray entry still on screen, if any (asked every frame: no query is built).</summary>
    public TrayEntry? LastVisibleTray()
    {
        if (Tray.Count == 0) return null;
        var now = _device.Now();
        for (var i = Tray.Count - 1; i >= 0; i--)
            if (now < Tray[i].ShownAt + Options.TraySeconds) return Tray[i];
        return null;
    }

    internal bool Open(DeviceOverlayKind kind, string title, string detail, double seconds, string productId = "", string player = "")
    {
        if (Overlay != null)
        {
            Debug.LogWarning($"simulated device: {kind} asked for while {Overlay.Kind} is showing");
            return false;
        }
        Overlay = new DeviceOverlay(kind, title, detail, _device.Now(), seconds) { ProductId = productId, Player = player };
        _device.EnsureTicking();
        return true;
    }

    internal void ShowBanner(int position, int height)
    {
        Banner = (position, height);
        _device.EnsureTicking();
    }
    internal void HideBanner() => Banner = null;

    internal void Schedule(int id, string title, string content, double delaySeconds)
    {
        _scheduled.RemoveAll(s => s.Id == id);
        _scheduled.Add((id, title, content, _device.Now() + Math.Max(0, delaySeconds)));
        _device.EnsureTicking();
    }

    internal void Unschedule(int? id)
    {
        if (id == null) _scheduled.Clear();
        else _scheduled.RemoveAll(s => s.Id == id);
    }

    /// <summary>The close button: an interstitial or video closes (a video closed before its end gives no reward);
    /// a purchase sheet or the feedback page is cancelled.</summary>
    public void Close()
    {
        var o = Overlay;
        if (o == null) return;
        Overlay = null;
        switch (o.Kind)
        {
            case DeviceOverlayKind.RewardedVideo: _device.Post(Main, "rewardedVideoDidDisappear", "video"); break;
            case DeviceOverlayKind.Interstitial: _device.Post(Main, "interstitialDidDisappear", "interstitial"); break;
            case DeviceOverlayKind.PurchaseSheet: _device.Post(Main, "internalPayResult", "0"); break;
            case DeviceOverlayKind.FeedbackPage: break; // leaving the page sends nothing
        }
    }

    /// <summary>The Buy button of a purchase sheet.</summary>
    public void Buy()
    {
        if (Overlay is not { Kind: DeviceOverlayKind.PurchaseSheet } o) return;
        Overlay = null;
        _device.Purchases.Bought(o.ProductId);
        _device.Post(Main, "internalPayResult", "1");
    }

    /// <summary>The Send button of the feedback page: the message as it stands is recorded and answered.</summary>
    public void Submit()
    {
        if (Overlay is not { Kind: DeviceOverlayKind.FeedbackPage } o) return;
        Overlay = null;
        SimulatedServices.Append(_device, SimulatedServices.FeedbackFile, new System.Text.Json.Nodes.JsonObject
        {
            ["t"] = Math.Round(_device.Now(), 3),
            ["msg"] = o.Message.Text,
            ["contact"] = o.Detail,
            ["player"] = o.Player,
        });
        _device.Answer(Main, "feedBackSubmitComplected", "{\"code\":200}", "{\"code\":" + Options.FailCode + "}");
    }

    /// <summary>A tap on the ad being shown, or on the banner.</summary>
    public void Tap(bool banner = false)
    {
        if (banner)
        {
            if (Banner != null) _device.Post(Main, "bannerDidReceiveTapEvent", "banner");
            return;
        }
        switch (Overlay?.Kind)
        {
            case DeviceOverlayKind.RewardedVideo: _device.Post(Main, "rewardedVideoDidReceiveTapEvent", "video"); break;
            case DeviceOverlayKind.Interstitial: _device.Post(Main, "interstitialDidReceiveTapEvent", "interstitial"); break;
        }
    }

    /// <summary>Advances the countdowns; called every frame.</summary>
    internal void Tick()
    {
        var now = _device.Now();
        for (var i = 0; i < _scheduled.Count; i++)
        {
            var s = _scheduled[i];
            if (s.Due > now) continue;
            _scheduled.RemoveAt(i--);
            Tray.Add(new TrayEntry(s.Id, s.Title, s.Content, now));
            Debug.Log($"simulated device: notification {s.Id} \"{s.Title}\"");
        }

        var o = Overlay;
        if (o == null || !o.Elapsed(now)) return;
        switch (o.Kind)
        {
            case DeviceOverlayKind.RewardedVideo when !o.Rewarded:
                o.Rewarded = true;
                _device.Post(Main, "rewardedVideoAdShouldReward", "video");
                break;
            case DeviceOverlayKind.RewardedVideo or DeviceOverlayKind.Interstitial when Options.AutoAnswer:
                Close();
                break;
            case DeviceOverlayKind.PurchaseSheet when Options.AutoAnswer:
                Buy();
                break;
            case DeviceOverlayKind.FeedbackPage when Options.AutoAnswer:
                Submit();
                break;
        }
    }
}
