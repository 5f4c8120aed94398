namespace StoryHost.Platform.Assets;

/// <summary>An asset lookup given as a function, such as the game's resource manager's typed lookup.</summary>
public sealed class FuncAssetResolver : IAssetResolver
{
    private readonly Func<string, Type, object?> _lookup;

    public FuncAssetResolver(Func<string, Type, object?> lookup) => _lookup = lookup;

    public Core.Object? Resolve(string path, Type type) => _lookup(path, type) as Core.Object;
}
