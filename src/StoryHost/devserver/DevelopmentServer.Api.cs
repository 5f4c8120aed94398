using System.Text.Json;
using StoryHost.Services;
using StoryHost.Settings;

namespace StoryHost.DevServer;

/// <summary>The development server's game API ("/api/..."), answered by <see cref="QuillonApiServer"/>.</summary>
public sealed partial class DevelopmentServer
{
    private QuillonApiServer? _api;

    /// <summary>The game API; by default made from the build settings and the served folder's ".api.json" (activities, codes).</summary>
    public QuillonApiServer Api
    {
        get => LazyInitializer.EnsureInitialized(ref _api, () => new QuillonApiServer(DefaultApiOptions(_root, _build)));
        set => _api = value;
    }

    /// <summary>Game id and key of the build settings (or the SDK settings asset), and the folder's ".api.json":
    /// {"activities": [...], "codes": {"CODE": "reward"}}; without that file, the demo's activities and codes.</summary>
    public static QuillonApiOptions DefaultApiOptions(string root, BuildSettings s)
    {
        var asset = AdManagerSettings.Instance;
        var o = new QuillonApiOptions
        {
            GameId = s.ApiGameId.Length > 0 ? s.ApiGameId : asset.AndroidGameId ?? "",
            GameKey = s.ApiGameKey.Length > 0 ? s.ApiGameKey : asset.AndroidGameSecret ?? "",
            Iv = s.ApiIv,
        };
        var file = Path.Combine(root, ".api.json");
        if (!File.Exists(file)) return QuillonApiOptions.WithDemoData(o);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.TryGetProperty("activities", out var a)) o.ActivitiesJson = a.GetRawText();
            if (doc.RootElement.TryGetProperty("codes", out var c))
                foreach (var code in c.EnumerateObject()) o.Codes[code.Name] = code.Value.ToString();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException)
        {
            StoryHost.Platform.Core.Debug.LogWarning($".api.json cannot be read: {e.Message}");
        }
        return o;
    }
}
