using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;

namespace StoryHost.Device;

/// <summary>
/// Lays out what the simulated device shows over the game, as a phone would: the rewarded video with its
/// countdown and close button, the interstitial, the banner strip, the purchase sheet with Buy and Cancel,
/// the feedback page and the notification tray. The window draws the elements and sends clicks to <see cref="Click"/>.
/// </summary>
public static class DeviceOverlayLayout
{
    private static readonly Color _sheet = new(0.97f, 0.97f, 0.97f, 1);
    private static readonly Color _accent = new(0.15f, 0.55f, 0.95f, 1);
    private static readonly Color _muted = new(0.55f, 0.55f, 0.58f, 1);
    private static readonly Color _ad = new(0.95f, 0.75f, 0.2f, 1);
    private static readonly Color _backdrop = new(0.04f, 0.04f, 0.06f, 1);
    private static readonly Color _picture = new(0.18f, 0.22f, 0.42f, 1);

    /// <summary>The text with a bar at its caret and the selection in brackets.</summary>
    public static string Edited(TextEditor e)
    {
        if (!e.HasSelection) return e.Text.Insert(e.Caret, "|");
        return e.Text[..e.SelectionStart] + "[" + e.SelectedText + "]" + e.Text[e.SelectionEnd..];
    }

    /// <summary>The elements for the screen's current state, back to front.</summary>
    public static List<DeviceOverlayElement> Build(DeviceScreen screen, double now, Vector2 size)
    {
        var list = new List<DeviceOverlayElement>();
        Build(screen, now, size, list);
        return list;
    }

    /// <summary>As <see cref="Build(DeviceScreen, double, Vector2)"/>, into <paramref name="list"/> (emptied first):
    /// the overlay lays itself out every frame, and a screen showing nothing then costs nothing.</summary>
    public static void Build(DeviceScreen screen, double now, Vector2 size, List<DeviceOverlayElement> list)
    {
        list.Clear();
        float w = size.x, h = size.y, u = Math.Min(w, h) / 20f; // one unit: a twentieth of the short side
        if (screen.Banner is { } banner) list.Add(BannerStrip(screen, banner.Position, banner.Height, w, h, u));

        switch (screen.Overlay)
        {
            case { Kind: DeviceOverlayKind.RewardedVideo } o:
                // a phone plays the ad over the whole screen: an opaque backdrop, the picture, its progress
                list.Add(new("video", new Rect(0, 0, w, h), _backdrop, null, () => screen.Tap()));
                var pw = w - 2 * u;
                var ph = Math.Min(pw * 9 / 16, h * 0.6f);
                var py = (h - ph) / 2;
                list.Add(new("video.picture", new Rect(u, py, pw, ph), _picture, "▶  " + o.Title, () => screen.Tap()));
                var done = o.Seconds <= 0 ? 1 : (float)Math.Clamp((now - o.OpenedAt) / o.Seconds, 0, 1);
                list.Add(new("video.track", new Rect(u, py - u, pw, u / 3), _muted));
                if (done > 0) list.Add(new("video.progress", new Rect(u, py - u, pw * done, u / 3), _accent));
                list.Add(new("video.counter", new Rect(u, h - 2.5f * u, 10 * u, 1.5f * u), Color.clear,
                    o.Rewarded ? "Reward granted" : $"Reward in {o.SecondsLeft(now)}"));
                list.Add(new("video.badge", new Rect(u, py + ph + u / 2, 3 * u, u), _ad, "Ad", Ink: Color.black));
                list.Add(CloseButton(screen, w, h, u));
                break;
            case { Kind: DeviceOverlayKind.Interstitial } o:
                list.Add(new("interstitial", new Rect(0, 0, w, h), _backdrop));
                list.Add(new("interstitial.label", new Rect(u, h - 2.5f * u, 10 * u, 1.5f * u), Color.clear, "Advertisement"));
                list.Add(new("interstitial.ad", new Rect(w * 0.1f, h * 0.3f, w * 0.8f, h * 0.4f), _ad, o.Title, () => screen.Tap(), Color.black));
                list.Add(CloseButton(screen, w, h, u));
                break;
            case { Kind: DeviceOverlayKind.PurchaseSheet } o:
                list.Add(new("purchase.shade", new Rect(0, 0, w, h), new Color(0, 0, 0, 0.5f)));
                list.Add(new("purchase", new Rect(0, 0, w, 7 * u), _sheet));
                list.Add(new("purchase.title", new Rect(u, 5 * u, w - 2 * u, 1.5f * u), Color.clear, o.Title, Ink: Color.black));
                list.Add(new("purchase.price", new Rect(u, 3.6f * u, w - 2 * u, 1.2f * u), Color.clear, o.Detail, Ink: Color.black));
                list.Add(new("purchase.cancel", new Rect(u, u, (w - 3 * u) / 2, 2 * u), _muted, "Cancel", screen.Close));
                list.Add(new("purchase.buy", new Rect(2 * u + (w - 3 * u) / 2, u, (w - 3 * u) / 2, 2 * u), _accent, "Buy", screen.Buy));
                break;
            case { Kind: DeviceOverlayKind.FeedbackPage } o:
                list.Add(new("feedback", new Rect(0, 0, w, h), _sheet));
                list.Add(new("feedback.title", new Rect(u, h - 3 * u, w - 2 * u, 2 * u), _accent, "Feedback"));
                list.Add(new("feedback.hint", new Rect(u, h * 0.85f + u / 2, w - 2 * u, u), Color.clear, "Your message (type to change it)", Ink: _muted));
                list.Add(new("feedback.message", new Rect(u, h * 0.45f, w - 2 * u, h * 0.4f), Color.white, Edited(o.Message), Ink: Color.black, TextBox: true));
                list.Add(new("feedback.contact", new Rect(u, h * 0.45f - 2 * u, w - 2 * u, 1.5f * u), Color.clear, "Reply to: " + o.Detail, Ink: Color.black));
                list.Add(new("feedback.close", new Rect(u, u, (w - 3 * u) / 2, 2 * u), _muted, "Close", screen.Close));
                list.Add(new("feedback.send", new Rect(2 * u + (w - 3 * u) / 2, u, (w - 3 * u) / 2, 2 * u), _accent, "Send", screen.Submit));
                break;
        }

        var tray = screen.LastVisibleTray();
        if (tray != null)
            list.Add(new("tray", new Rect(u / 2, h - 3.5f * u, w - u, 3 * u), _sheet, tray.Title + "\n" + tray.Content));
    }

    /// <summary>Sends a click at <paramref name="point"/> to the front-most element under it; true when one took it.
    /// A full-screen overlay swallows clicks that miss its buttons, as a phone's does.</summary>
    public static bool Click(List<DeviceOverlayElement> elements, Vector2 point)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.Rect.Contains(point)) continue;
            if (e.OnClick != null)
            {
                e.OnClick();
                return true;
            }
            if (e.Color.a > 0) return true;
        }
        return false;
    }

    private static DeviceOverlayElement CloseButton(DeviceScreen screen, float w, float h, float u) =>
        new("close", new Rect(w - 2.5f * u, h - 2.5f * u, 2 * u, 2 * u), _muted, "×", screen.Close);

    /// <summary>Banner positions: 0 top left, 1 top centre, 2 top right, 3 centred, 4 bottom left, 5 bottom centre, 6 bottom right.</summary>
    private static DeviceOverlayElement BannerStrip(DeviceScreen screen, int position, int height, float w, float h, float u)
    {
        var bw = Math.Min(w, 16 * u);
        var bh = Math.Min(h / 4, height * u / 25f);
        var x = position switch { 0 or 4 => 0, 1 or 3 or 5 => (w - bw) / 2, _ => w - bw };
        var y = position switch { <= 2 => h - bh, 3 => (h - bh) / 2, _ => 0 };
        return new("banner", new Rect(x, y, bw, bh), _ad, "Banner ad", () => screen.Tap(banner: true), Color.black);
    }
}
