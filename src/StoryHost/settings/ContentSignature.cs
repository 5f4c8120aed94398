using System.Security.Cryptography;
using System.Text;

namespace StoryHost.Settings;

/// <summary>
/// Signs and checks a content server's bundle list: ECDSA P-256 with SHA-256 over a fixed prefix, the version
/// and the list's served text together, so a list can neither be changed nor be served for another version.
/// The signature is a file of its own beside the list (its address + ".sig"), so the list keeps its format.
/// </summary>
public static class ContentSignature
{
    /// <summary>Starts the public key text of the build settings.</summary>
    public const string KeyPrefix = "p256:";

    /// <summary>Added to a list's address or file name for its signature.</summary>
    public const string FileSuffix = ".sig";

    private const string Domain = "storyhost content list\n";
    private const string NotASigningKey = "the signing key is not a P-256 private key in PEM form";

    /// <summary>The bytes signed for <paramref name="version"/>'s list.</summary>
    public static byte[] Message(string version, string listText) =>
        Encoding.UTF8.GetBytes(Domain + version + "\n" + listText);

    /// <summary>The signature file's text (Base64) for a list, made with a PKCS #8 PEM private key.</summary>
    public static string Sign(string privateKeyPem, string version, string listText)
    {
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(privateKeyPem);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            // The message of a failed import may quote the key's text: say only what is wrong.
            throw new FormatException(NotASigningKey);
        }
        if (key.KeySize != 256)
            throw new FormatException(NotASigningKey);
        var signature = key.SignData(Message(version, listText), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return Convert.ToBase64String(signature);
    }

    /// <summary>The build settings' text of a public key: <see cref="KeyPrefix"/> and Base64 of its SubjectPublicKeyInfo.</summary>
    public static string PublicKeyText(ECDsa key) => KeyPrefix + Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>Whether <paramref name="text"/> is a public key text this build can check with.</summary>
    public static bool IsPublicKey(string text)
    {
        using var key = ReadPublicKey(text);
        return key is not null;
    }

    /// <summary>
    /// Checks a list's signature; on refusal <paramref name="refusal"/> says why in a few words
    /// (missing, malformed, or not made by the key for this version and list).
    /// </summary>
    public static bool Verify(string publicKey, string version, string listText, string? signatureText, out string refusal)
    {
        using var key = ReadPublicKey(publicKey);
        if (key is null)
        {
            refusal = "the content public key is not a P-256 key text";
            return false;
        }
        if (string.IsNullOrWhiteSpace(signatureText))
        {
            refusal = "its signature is missing";
            return false;
        }
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText.Trim());
        }
        catch (FormatException)
        {
            refusal = "its signature is not Base64";
            return false;
        }
        if (signature.Length != 64)
        {
            refusal = "its signature is malformed";
            return false;
        }
        if (!key.VerifyData(Message(version, listText), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            refusal = $"its signature does not match the list of version {version} and the content public key";
            return false;
        }
        refusal = "";
        return true;
    }

    private static ECDsa? ReadPublicKey(string text)
    {
        text = text.Trim();
        if (!text.StartsWith(KeyPrefix, StringComparison.Ordinal))
            return null;
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text[KeyPrefix.Length..]), out _);
            if (key.KeySize == 256)
                return key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
        }
        key.Dispose();
        return null;
    }
}
