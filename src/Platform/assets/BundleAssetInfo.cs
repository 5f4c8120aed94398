namespace StoryHost.Platform.Assets;

/// <summary>The metadata of one bundle entry.</summary>
public sealed class BundleAssetInfo
{
    /// <summary>The entry name: "assets/resources/" + the lower-case content path.</summary>
    public required string Path { get; init; }

    /// <summary>The content path with its original letter case ("Textures/Shop/Icon.png"), or "" when unknown.</summary>
    public string SourcePath { get; init; } = "";

    public BundleAssetKind Kind { get; init; }

    /// <summary>Sprite cutting of a picture; none for other kinds and for pictures used whole with the default pivot.</summary>
    public BundleSpriteInfo? Sprite { get; init; }
}
