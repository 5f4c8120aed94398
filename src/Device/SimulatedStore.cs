using System.Text.Json;

namespace StoryHost.Device;

/// <summary>
/// The simulated store's catalogue, read from a JSON file: "products" (objects with at least "productId",
/// "title" and "price"), "activities" (an array handed out as is) and "codes" (redeem code → reward text).
/// </summary>
public sealed class SimulatedStore
{
    private readonly Dictionary<string, JsonElement> _products = new(StringComparer.Ordinal);
    private readonly HashSet<(string Code, string Client)> _redeemed = new();

    public bool HasCatalogue { get; private set; }
    public string ActivitiesJson { get; private set; } = "[]";
    public Dictionary<string, string> Codes { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the file; a missing or broken file gives an empty store (the error is returned).</summary>
    public static SimulatedStore Load(string? file, out string? error)
    {
        error = null;
        var store = new SimulatedStore();
        if (string.IsNullOrEmpty(file)) return store;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            if (root.TryGetProperty("products", out var products))
                foreach (var p in products.EnumerateArray())
                    if (p.TryGetProperty("productId", out var id) && id.GetString() is { } s) store._products[s] = p.Clone();
            if (root.TryGetProperty("activities", out var acts)) store.ActivitiesJson = acts.GetRawText();
            if (root.TryGetProperty("codes", out var codes))
                foreach (var c in codes.EnumerateObject())
                    store.Codes[c.Name] = c.Value.ValueKind == JsonValueKind.String ? c.Value.GetString()! : c.Value.GetRawText();
            store.HasCatalogue = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            error = $"simulated store {file} cannot be read: {e.Message}";
        }
        return store;
    }

    /// <summary>Whether the product can be bought: any product of an empty store, only listed ones of a catalogue.</summary>
    public bool Sells(string productId) => !HasCatalogue || _products.ContainsKey(productId);

    public string Title(string productId) => Field(productId, "title") ?? productId;
    public string Price(string productId) => Field(productId, "price") ?? "";

    /// <summary>The details answer: one object per known product, in the order asked.</summary>
    public string DetailsJson(IEnumerable<string> productIds)
    {
        var items = productIds.Where(_products.ContainsKey).Select(id => _products[id].GetRawText());
        return "[" + string.Join(",", items) + "]";
    }

    /// <summary>The reward of a code for a client, once per client; none for an unknown or used code.</summary>
    public string? Redeem(string code, string client)
    {
        if (!Codes.TryGetValue(code, out var reward) || !_redeemed.Add((code, client))) return null;
        return reward;
    }

    private string? Field(string productId, string name) =>
        _products.TryGetValue(productId, out var p) && p.TryGetProperty(name, out var v) ? v.ToString() : null;
}
