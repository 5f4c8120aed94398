using StoryHost.Platform.Input;

namespace StoryHost.Device;

/// <summary>One full-screen overlay of the simulated device: what it shows and since when.</summary>
public sealed class DeviceOverlay
{
    internal DeviceOverlay(DeviceOverlayKind kind, string title, string detail, double openedAt, double seconds)
    {
        Kind = kind;
        Title = title;
        Detail = detail;
        OpenedAt = openedAt;
        Seconds = seconds;
        if (kind == DeviceOverlayKind.FeedbackPage) Message.SetText(title);
    }

    public DeviceOverlayKind Kind { get; }

    /// <summary>The product name, the ad's label or the feedback message.</summary>
    public string Title { get; }

    /// <summary>The price of a product; otherwise empty.</summary>
    public string Detail { get; }

    public double OpenedAt { get; }

    /// <summary>Length of the video or the interstitial, or the wait of a sheet that answers by itself.</summary>
    public double Seconds { get; }

    /// <summary>A rewarded video has played to its end and rewarded.</summary>
    public bool Rewarded { get; internal set; }

    internal string ProductId { get; init; } = "";

    /// <summary>The feedback page's message as the player edits it (it starts as the game's text).</summary>
    public TextEditor Message { get; } = new();

    /// <summary>Who sends the feedback.</summary>
    internal string Player { get; init; } = "";

    /// <summary>Whole seconds left of the countdown (for the video's counter).</summary>
    public int SecondsLeft(double now) => (int)Math.Ceiling(Math.Max(0, OpenedAt + Seconds - now));

    internal bool Elapsed(double now) => now >= OpenedAt + Seconds;
}
