namespace StoryHost.Device;

/// <summary>What a phone would show over the game while the SDK works.</summary>
public enum DeviceOverlayKind
{
    RewardedVideo,
    Interstitial,
    PurchaseSheet,
    FeedbackPage,
}
