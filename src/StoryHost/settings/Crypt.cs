using System.Security.Cryptography;
using System.Text;

namespace StoryHost.Settings;

/// <summary>
/// The file cipher: AES-256 in ECB mode with PKCS#7 padding, keyed by the UTF-8 bytes of a 32-character key text.
/// Error texts never include the key.
/// </summary>
public static class Crypt
{
    public static byte[] Encrypt(byte[] array, string key)
    {
        using var aes = Create(key);
        return aes.EncryptEcb(array, PaddingMode.PKCS7);
    }

    /// <summary>Throws <see cref="CryptographicException"/> when the bytes are not whole blocks or the padding is wrong.</summary>
    public static byte[] Decrypt(byte[] array, string key)
    {
        using var aes = Create(key);
        if (array.Length == 0 || array.Length % 16 != 0)
            throw new CryptographicException($"cipher text of {array.Length} bytes is not a whole number of 16-byte blocks");
        return aes.DecryptEcb(array, PaddingMode.PKCS7);
    }

    private static Aes Create(string key)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length != 32)
            throw new CryptographicException($"the cipher key must be 32 bytes of UTF-8, this one has {keyBytes.Length}");
        var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes;
    }
}
