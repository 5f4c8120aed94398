using StoryHost.Platform.Assets;

namespace StoryHost.Resources;

/// <summary>
/// The one place downloaded content is checked before it is used or replaces anything: a bundle list must be
/// readable, name at least one bundle and, when the build carries a content public key, be signed for its version;
/// a bundle must match the digest its entry names and every one of its entries must read back whole. Saved copies get the same whole-bundle check each time they are opened.
/// </summary>
public static class ContentVerifier
{
    /// <summary>The list of a served body; none and a one-line <paramref name="error"/> when it cannot be used.</summary>
    public static BundleList? VerifyList(string body, out string? error)
    {
        var list = BundleList.FromServedText(body, out error);
        if (list is null)
        {
            error ??= "no bundle list came";
            return null;
        }
        if (list.bundles is not { Count: > 0 })
        {
            error = "the bundle list names no bundles";
            return null;
        }
        return list;
    }

    /// <summary>
    /// The list of a served body as <see cref="VerifyList(string, out string?)"/>, and then only when
    /// <paramref name="trust"/> accepts it for <paramref name="version"/>; <paramref name="refused"/> tells a list the
    /// maker's key does not vouch for from one that merely failed to come.
    /// </summary>
    public static BundleList? VerifyList(string body, string? signature, BundleListTrust trust, ContentVersion version,
        ContentVersion installed, out string? error, out bool refused)
    {
        refused = false;
        var list = VerifyList(body, out error);
        if (list is null)
            return null;
        if (trust.Accepts(version, installed, body, list, signature, out var refusal))
            return list;
        refused = true;
        error = "refused: " + refusal;
        return null;
    }

    /// <summary>Opens a downloaded bundle that matches <paramref name="sha256"/> (when the list names one) and reads
    /// back whole; none and a one-line <paramref name="error"/> otherwise.</summary>
    public static AssetBundle? OpenDownloaded(byte[] bytes, string sha256, out string? error)
    {
        if (!BundleDigest.Matches(bytes, sha256))
        {
            error = "download does not match its sha256";
            return null;
        }
        return Checked(AssetBundle.LoadFromMemory(bytes), "download is not a bundle", out error);
    }

    /// <summary>Opens a bundle file that reads back whole; none and a one-line <paramref name="error"/> otherwise.</summary>
    public static AssetBundle? OpenSaved(string path, out string? error) =>
        Checked(File.Exists(path) ? AssetBundle.LoadFromFile(path) : null, $"{Path.GetFileName(path)} is missing or not a bundle", out error);

    private static AssetBundle? Checked(AssetBundle? bundle, string notABundle, out string? error)
    {
        if (bundle is null)
        {
            error = notABundle;
            return null;
        }
        error = bundle.Verify();
        if (error is null)
            return bundle;
        bundle.Unload(true);
        return null;
    }
}
