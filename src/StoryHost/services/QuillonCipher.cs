using System.Security.Cryptography;
using System.Text;
using StoryHost.Platform.Tween;

namespace StoryHost.Services;

/// <summary>The server API's request signature and its DES answer cipher, shared by the client and the development server.</summary>
public static class QuillonCipher
{
    /// <summary>MD5 (32 upper-case hex digits) of the member values and the key, sorted by ordinal order and joined with "&amp;".</summary>
    public static string Sign(IEnumerable<string> values, string gameKey)
    {
        var list = values.Append(gameKey).ToList();
        list.Sort(StringComparer.Ordinal);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(string.Join("&", list))));
    }

    /// <summary>The open key: the first 8 characters of the game key.</summary>
    public static string OpenKey(string gameKey) => gameKey[..8];

    /// <summary>The login key: 4 characters of the token without dashes, then 4 of the game key.</summary>
    public static string LoginKey(string token, string gameKey) => token.Replace("-", "")[..4] + gameKey[..4];

    public static string Encrypt(string plain, string keyText, string ivText)
    {
        using var des = Create(keyText, ivText);
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(plain), des.IV));
    }

    /// <summary>Deciphers Base64 DES-CBC text; throws <see cref="FormatException"/> or <see cref="CryptographicException"/> when it is not.</summary>
    public static string Decrypt(string base64, string keyText, string ivText)
    {
        using var des = Create(keyText, ivText);
        return Encoding.UTF8.GetString(des.DecryptCbc(Convert.FromBase64String(base64), des.IV));
    }

    private static DES Create(string keyText, string ivText)
    {
        var key = Encoding.UTF8.GetBytes(keyText);
        var iv = Encoding.UTF8.GetBytes(ivText);
        if (key.Length != 8 || iv.Length != 8) throw new CryptographicException("DES key and vector must be 8 bytes");
        var des = DES.Create();
        des.Key = key;
        des.IV = iv;
        return des;
    }
}
