namespace StoryHost.Tests.Architecture;

/// <summary>Source folders (relative to src/) in layers, lowest first: a folder may use its own row and the rows of
/// lower layers. A row "X" covers X and every folder below it; a row "X/" only the files directly in X.</summary>
internal sealed class LayerTable
{
    private readonly string[][] _layers;

    public LayerTable(params string[][] layers)
    {
        var rows = layers.SelectMany(l => l).ToList();
        var twice = rows.GroupBy(r => r, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ArgumentException($"{twice.Key} is in the layer table twice");
        _layers = layers;
    }

    /// <summary>The narrowest row covering a folder and its layer, or null when no row does.</summary>
    public (string Row, int Layer)? RowOf(string folder)
    {
        (string Row, int Layer)? best = null;
        for (var layer = 0; layer < _layers.Length; layer++)
            foreach (var row in _layers[layer])
                if (Covers(row, folder) && (best == null || row.Length > best.Value.Row.Length))
                    best = (row, layer);
        return best;
    }

    private static bool Covers(string row, string folder) => row.EndsWith('/')
        ? string.Equals(row.TrimEnd('/'), folder, StringComparison.OrdinalIgnoreCase)
        : string.Equals(row, folder, StringComparison.OrdinalIgnoreCase)
          || folder.StartsWith(row + "/", StringComparison.OrdinalIgnoreCase);
}
