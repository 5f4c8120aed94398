using StoryHost.Platform.Assets;

namespace StoryHost.Resources;

/// <summary>One entry of a bundle list: where a content bundle comes from and, once loaded, its handle.</summary>
public sealed class AssetsBundleItem
{
    /// <summary>Bundle name; a downloaded bundle is saved as name + ".bundle".</summary>
    public string name = "";

    /// <summary>Download address, or the file path on the device when <see cref="local"/> is set.</summary>
    public string uri = "";

    /// <summary>Carried but not used by loading.</summary>
    public uint version;

    /// <summary>The loaded bundle; none while unloaded or when loading failed.</summary>
    public AssetBundle? ab;

    public bool local;

    /// <summary>Lower-case hexadecimal SHA-256 of the bundle file, or "" when the list gives none.
    /// A download with another digest counts as failed.</summary>
    public string sha256 = "";

    public override string ToString() => $"{name} ({(local ? "local " : "")}{uri}, version {version})";
}
