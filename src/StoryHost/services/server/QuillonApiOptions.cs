namespace StoryHost.Services.Server;

/// <summary>What the development server's game API knows: the game's id and key, the answer cipher's vector,
/// the activity list and the redeem codes.</summary>
public sealed class QuillonApiOptions
{
    public string GameId { get; set; } = "";

    /// <summary>The game's secret key; never logged.</summary>
    public string GameKey { get; set; } = "";

    public string Iv { get; set; } = "";

    /// <summary>The activity list handed out, a JSON array text.</summary>
    public string ActivitiesJson { get; set; } = "[]";

    /// <summary>Redeem code → reward text; each code once per client.</summary>
    public Dictionary<string, string> Codes { get; set; } = new(StringComparer.Ordinal);

    /// <summary>How far a request's timestamp may be from the server's clock.</summary>
    public int TimestampWindowSeconds { get; set; } = 300;

    /// <summary>The server's clock, Unix seconds.</summary>
    public Func<long> UnixSeconds { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
