using System.Security.Cryptography;
using System.Text;

namespace StoryHost.Resources;

/// <summary>Base64 and MD5 text helpers.</summary>
public static class Codec
{
    /// <summary>Standard Base64 (with padding) to bytes, the bytes read as UTF-8. Throws <see cref="FormatException"/> on text that is not Base64.</summary>
    public static string Base64Decode(string str) => Encoding.UTF8.GetString(Convert.FromBase64String(str));

    /// <summary>The UTF-8 bytes of <paramref name="str"/> as standard Base64 with padding.</summary>
    public static string Base64Encode(string str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str));

    /// <summary>MD5 of the ASCII bytes of <paramref name="value"/> as 32 upper-case hexadecimal digits.</summary>
    public static string Md5Sum(string value) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(value)));
}
