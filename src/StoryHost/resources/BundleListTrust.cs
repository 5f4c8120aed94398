using StoryHost.Settings;

namespace StoryHost.Resources;

/// <summary>
/// Decides whether a served bundle list may be used. Without a content public key every list is taken as it
/// comes; with one, only a list whose signature is good for the version asked for, whose version is not
/// lower than the installed one (an old signed list replayed) and whose downloads all name their SHA-256.
/// </summary>
public sealed class BundleListTrust(string publicKey)
{
    /// <summary>Whether lists must be signed, so their signature is fetched with them.</summary>
    public bool Required => publicKey.Length > 0;

    /// <summary>Whether the list of <paramref name="version"/> may replace the installed content.</summary>
    /// <param name="listText">The list's body as served; the signature covers exactly these characters.</param>
    public bool Accepts(ContentVersion version, ContentVersion installed, string listText, BundleList? list, string? signatureText, out string refusal)
    {
        refusal = "";
        if (!Required)
            return true;
        if (!ContentSignature.Verify(publicKey, version.ToString(), listText, signatureText, out refusal))
            return false;
        if (version.IsLowerThan(installed))
        {
            refusal = $"its version {version} is lower than the installed {installed}";
            return false;
        }
        var unpinned = list?.bundles?.FirstOrDefault(b => !b.local && b.sha256.Length == 0);
        if (unpinned is not null)
        {
            refusal = $"its entry \"{unpinned.name}\" names no sha256";
            return false;
        }
        return true;
    }
}
