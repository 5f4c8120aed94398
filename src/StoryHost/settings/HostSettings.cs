using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace StoryHost.Settings;

/// <summary>
/// The program's settings. Each value comes from, in rising order: the documented default
/// (<see cref="SettingsCatalog"/>), storyhost.json beside the program, the environment variable
/// STORYHOST_KEY, and the command line. Secret values are never shown.
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "storyhost.json";
    public const string FromDefault = "default";
    public const string FromCommandLine = "command line";

    private readonly Dictionary<string, SettingInfo> _known;
    private readonly Dictionary<string, (string Value, string Source)> _values = new(StringComparer.Ordinal);

    private HostSettings(IReadOnlyList<SettingInfo> catalog)
    {
        _known = catalog.ToDictionary(s => s.Key, StringComparer.Ordinal);
        foreach (var s in catalog) _values[s.Key] = (s.Default, FromDefault);
    }

    /// <summary>The documented defaults of every setting.</summary>
    public static HostSettings Defaults(IReadOnlyList<SettingInfo>? catalog = null) => new(catalog ?? SettingsCatalog.All);

    /// <summary>The settings file beside the program, the process environment, then <paramref name="overrides"/>.</summary>
    public static HostSettings Load(IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && e.Value is string v) env[k] = v;
        return Load(Path.Combine(AppContext.BaseDirectory, FileName), env, overrides);
    }

    /// <summary>Reads <paramref name="file"/> (when it exists), then <paramref name="environment"/>, then <paramref name="overrides"/>.</summary>
    public static HostSettings Load(string? file, IReadOnlyDictionary<string, string> environment,
        IEnumerable<KeyValuePair<string, string>> overrides, IReadOnlyList<SettingInfo>? catalog = null)
    {
        var s = Defaults(catalog);
        if (file != null && File.Exists(file)) s.ReadFile(file);
        foreach (var key in s._known.Keys)
        {
            var name = EnvironmentName(key);
            if (environment.TryGetValue(name, out var v)) s._values[key] = (v, name);
        }
        foreach (var (key, value) in overrides)
        {
            if (!s._known.ContainsKey(key)) throw new UserError($"unknown setting '{key}' (known: {string.Join(", ", s._known.Keys)})", UserError.Usage);
            s._values[key] = (value, FromCommandLine);
        }
        return s;
    }

    /// <summary>"STORYHOST_" and the key in upper case with dots and dashes as underscores.</summary>
    public static string EnvironmentName(string key) =>
        "STORYHOST_" + key.ToUpperInvariant().Replace('.', '_').Replace('-', '_');

    public IReadOnlyCollection<SettingInfo> Known => _known.Values;

    public string this[string key] => Get(key);

    public string Get(string key) => _values.TryGetValue(key, out var v) ? v.Value : throw new ArgumentException($"no setting '{key}'", nameof(key));

    /// <summary>Where the value came from: "default", "storyhost.json", the variable's name or "command line".</summary>
    public string SourceOf(string key) => _values.TryGetValue(key, out var v) ? v.Source : throw new ArgumentException($"no setting '{key}'", nameof(key));

    public bool IsDefault(string key) => SourceOf(key) == FromDefault;

    public int GetInt(string key) =>
        int.TryParse(Get(key).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw Bad(key, "a whole number");

    public double GetDouble(string key) =>
        double.TryParse(Get(key).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : throw Bad(key, "a number");

    /// <summary>The value as it may be printed or logged: secrets hidden.</summary>
    public string Shown(string key)
    {
        var value = Get(key);
        if (!_known[key].Secret) return value;
        return value.Length == 0 ? "(empty)" : "(hidden)";
    }

    /// <summary>One line a setting, "key = value (source)", secrets hidden; for the log and --help.</summary>
    public IEnumerable<string> Describe() =>
        _known.Keys.Order(StringComparer.Ordinal).Select(k => $"{k} = {Shown(k)} ({SourceOf(k)})");

    private UserError Bad(string key, string expected) =>
        new($"setting '{key}' from {SourceOf(key)} must be {expected}, not '{Shown(key)}'");

    private void ReadFile(string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new UserError($"{file}: not valid JSON ({e.Message})"); }
        catch (IOException e) { throw new UserError($"{file}: cannot be read ({e.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new UserError($"{file}: must hold one JSON object of settings");
            try { ReadSettings(doc.RootElement, file); }
            // a \u escape of half a surrogate pair parses but cannot be read as text
            catch (InvalidOperationException e) { throw new UserError($"{file}: not valid JSON ({e.Message})"); }
        }
    }

    private void ReadSettings(JsonElement settings, string file)
    {
        foreach (var p in settings.EnumerateObject())
        {
            if (!_known.ContainsKey(p.Name))
            {
                StoryHost.Platform.Core.Debug.LogWarning($"{FileName}: unknown setting '{p.Name}' ignored");
                continue;
            }
            var value = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number => p.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => _known[p.Name].Default,
                _ => throw new UserError($"{file}: setting '{p.Name}' must be a text, a number or true/false"),
            };
            _values[p.Name] = (value, FileName);
        }
    }
}
