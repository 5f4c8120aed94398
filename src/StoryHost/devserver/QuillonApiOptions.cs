using StoryHost.Settings;

namespace StoryHost.DevServer;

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

    /// <summary>The server's clock.</summary>
    public IWallClock Clock { get; set; } = SystemWallClock.Instance;

    /// <summary>Fills in the demo content's activities and redeem codes (those of its simulated store), for a served
    /// folder that names none of its own.</summary>
    public static QuillonApiOptions WithDemoData(QuillonApiOptions o)
    {
        o.ActivitiesJson = """[{"id":1,"title":"Spring letters","start":"2026-03-01","end":"2026-03-31"},{"id":2,"title":"Double diary rewards","start":"2026-04-01","end":"2026-04-07"}]""";
        o.Codes["STORYHOST"] = """{"gems":50}""";
        o.Codes["WELCOME"] = """{"gems":20,"photo":1}""";
        o.Codes["STARLIT"] = """{"coins":500,"gems":20}""";
        return o;
    }
}
