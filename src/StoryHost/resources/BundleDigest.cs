using System.Security.Cryptography;

namespace StoryHost.Resources;

/// <summary>Checks a downloaded bundle against the SHA-256 its list entry names.</summary>
public static class BundleDigest
{
    /// <summary>True when <paramref name="expectedHex"/> is empty (the list names no digest) or equals the bytes' SHA-256, in either letter case.</summary>
    public static bool Matches(ReadOnlySpan<byte> bytes, string expectedHex)
    {
        if (expectedHex.Length == 0)
            return true;
        return string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), expectedHex.Trim(), StringComparison.OrdinalIgnoreCase);
    }
}
