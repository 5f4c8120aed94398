namespace StoryHost.Platform.Assets;

/// <summary>
/// Assets found by name rather than by content path: the shared objects the engine's parts register (the
/// built-in shaders). One table for the process, as these are the same whichever engine asks.
/// </summary>
public static class NamedAssets
{
    private static readonly Dictionary<string, List<Core.Object>> _byName = new(StringComparer.Ordinal);

    public static void Register(Core.Object asset) => Register(asset.name, asset);

    /// <summary>Adds an asset under a name; an earlier asset of the same name and type is replaced.</summary>
    public static void Register(string name, Core.Object asset)
    {
        lock (_byName)
        {
            if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<Core.Object>();
            list.RemoveAll(a => a.GetType() == asset.GetType());
            list.Add(asset);
        }
    }

    public static Core.Object? Find(string name, Type type)
    {
        lock (_byName)
        {
            if (!_byName.TryGetValue(name, out var list)) return null;
            foreach (var a in list)
                if (type.IsInstanceOfType(a) && a) return a;
            return null;
        }
    }

    public static T? Find<T>(string name) where T : Core.Object => (T?)Find(name, typeof(T));
}
