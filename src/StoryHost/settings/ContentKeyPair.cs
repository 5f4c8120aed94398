using System.Security.Cryptography;

namespace StoryHost.Settings;

/// <summary>
/// A maker's content-signing key pair: the private key as PKCS #8 PEM text (kept by the maker, never on a
/// server) and the public key as the text the build settings carry.
/// </summary>
public sealed record ContentKeyPair(string PrivateKeyPem, string PublicKey)
{
    /// <summary>A fresh P-256 key pair.</summary>
    public static ContentKeyPair Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return new ContentKeyPair(key.ExportPkcs8PrivateKeyPem(), ContentSignature.PublicKeyText(key));
    }
}
