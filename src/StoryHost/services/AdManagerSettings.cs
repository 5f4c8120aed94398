using System.Text.Json;
using StoryHost.Platform.Core.Log;

namespace StoryHost.Services;

/// <summary>The SDK settings asset: ad-unit ids, app ids, game id and secret, statistics channel.</summary>
public sealed class AdManagerSettings
{
    private static AdManagerSettings? _loaded;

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

    /// <summary>Reads the asset's text ("AdManagerSettings" of the packaged resources); null when there is none.</summary>
    public static Func<string?> Source { get; set; } = () => null;

    /// <summary>The asset, loaded once on first use.</summary>
    public static AdManagerSettings Instance
    {
        get
        {
            if (_loaded != null) return _loaded;
            _loaded = Parse(Source()) ?? new AdManagerSettings();
            Debug.Log("AdManagerSettings Loaded");
            return _loaded;
        }
    }

    internal static void Forget() => _loaded = null;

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
