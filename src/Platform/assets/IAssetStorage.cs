namespace StoryHost.Platform.Assets;

/// <summary>Where an asset loader reads entries from: a bundle or the packaged resources folder.</summary>
internal interface IAssetStorage
{
    /// <summary>Names the entry in log lines.</summary>
    string Label(string key);

    BundleAssetInfo? Info(string key);

    byte[]? ReadBytes(string key);

    /// <summary>The entry as a file on disk, when it is one.</summary>
    string? FilePath(string key);
}
