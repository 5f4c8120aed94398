using System.Text.Json;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using PackagedResources = StoryHost.Platform.Assets.Resources;

namespace StoryHost.Services;

/// <summary>The SDK settings asset: ad-unit ids, app ids, game id and secret, statistics channel.</summary>
public sealed class AdManagerSettings
{
    public string? iOSBannerID, iOSInterstitialID, iOSVideoID, iOSOpenID, iOSRewardedInterstitialID;
    public List<string>? AndroidBannerID, AndroidInterstitialID, AndroidVideoID, AndroidOpenID, AndroidRewardedInterstitialID;
    public int RepeatTime = 120;
    public string? iOSAdmobId, AppleID, iOSUmengAppid, iOSPangleAppID, iOSFacebookID;
    public string? iOSFacebookDisplayname = "ios";
    public string? iOSFacebookClientToken, iOSGameId, iOSGameSecret;
    public string? AndroidAdmobId, AndroidUmengAppid, AndroidPangleAppID, AndroidFacebookID;
    public string? AndroidFacebookDisplayname = "Android";
    public string? AndroidGameId, AndroidGameSecret, GoogleGamesAppID;
    public string? umengChannel = "GooglePlay";

    /// <summary>The asset "AdManagerSettings" of the current engine's packaged resources, loaded once on first use;
    /// the defaults where no engine runs (no content is set up there).</summary>
    public static AdManagerSettings Instance =>
        Engine.CurrentOrNull?.GetService(static () => Load(PackagedText())) ?? new AdManagerSettings();

    /// <summary>The settings of the asset text <paramref name="json"/>; the defaults for none or a broken one.</summary>
    public static AdManagerSettings Load(string? json)
    {
        var loaded = Parse(json) ?? new AdManagerSettings();
        Debug.Log("AdManagerSettings Loaded");
        return loaded;
    }

    private static string? PackagedText() => PackagedResources.Load<TextAsset>("AdManagerSettings")?.text;

    private static AdManagerSettings? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<AdManagerSettings>(json, new JsonSerializerOptions { IncludeFields = true });
        }
        catch (JsonException e)
        {
            Debug.LogError("AdManagerSettings is not valid JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>The ad-unit JSON handed to the SDK at start-up.</summary>
    public string AdUnitJson() => JsonSerializer.Serialize(new Dictionary<string, List<string>>
    {
        ["bannerIds"] = AndroidBannerID ?? new(),
        ["interstIds"] = AndroidInterstitialID ?? new(),
        ["videoIds"] = AndroidVideoID ?? new(),
        ["rewardedInterstitiaIds"] = AndroidRewardedInterstitialID ?? new(),
        ["openIds"] = AndroidOpenID ?? new(),
    });

    /// <summary>The statistics channel: "GooglePlay" when empty or blank.</summary>
    public string StatisticsChannel => string.IsNullOrWhiteSpace(umengChannel) ? "GooglePlay" : umengChannel;
}
