/*
 * Pins the exact output of the Base64, MD5 and encryption helpers, so that data stored or served
 * earlier stays readable. The encryption tests fix the format as AES in ECB mode with padding and
 * no header, checking it once with the platform's own AES instead of only by a round trip. Failure
 * tests expect exceptions whose text doesn't contain the key.
 */
using System.Security.Cryptography;
using System.Text;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Tests.Content;

public class CodecTests
{
    private const string Key = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void Base64RoundTripsUtf8AndRejectsRubbish()
    {
        Assert.Equal("5L2g5aW9", Codec.Base64Encode("你好"));
        Assert.Equal("你好", Codec.Base64Decode("5L2g5aW9"));
        Assert.Throws<FormatException>(() => Codec.Base64Decode("not base64!"));
    }

    [Fact]
    public void Md5IsUpperCaseHex() => Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Codec.Md5Sum("abc"));

    [Fact]
    public void EmptyTextIsOneBlockOfPadding()
    {
        // A full block of padding is added even to empty input, so the raw decryption sees sixteen
        // bytes of value 16.
        var cipher = Crypt.Encrypt([], Key);
        Assert.Equal(16, cipher.Length);
        Assert.Equal(Enumerable.Repeat((byte)16, 16), ecbDecryptRaw(cipher));
        Assert.Equal("", Encoding.UTF8.GetString(Crypt.Decrypt(cipher, Key)));

        static byte[] ecbDecryptRaw(byte[] c)
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(Key);
            return aes.DecryptEcb(c, PaddingMode.None);
        }
    }

    [Fact]
    public void IsEcbWithoutHeader()
    {
        // Two equal plain blocks give two equal cipher blocks, and nothing precedes them.
        var plain = Encoding.UTF8.GetBytes(new string('a', 32));
        var cipher = Crypt.Encrypt(plain, Key);
        // 32 plain bytes fill two blocks exactly, and the padding adds a third: 32 + 16 = 48.
        Assert.Equal(48, cipher.Length);
        Assert.Equal(cipher[..16], cipher[16..32]);
        Assert.Equal(plain, Crypt.Decrypt(cipher, Key));
    }

    [Fact]
    public void WrongKeyOrDamagedBytesFailWithoutShowingTheKey()
    {
        var cipher = Crypt.Encrypt(Encoding.UTF8.GetBytes("save"), Key);
        // Key and text are fixed and ECB uses no random start value, so this failure is the same
        // on every run.
        var wrong = Assert.ThrowsAny<CryptographicException>(() => Crypt.Decrypt(cipher, "fedcba9876543210fedcba9876543210"));
        Assert.DoesNotContain("fedcba", wrong.ToString());
        // 15 bytes are not a whole cipher block, and an empty cipher text lacks even the padding
        // block.
        Assert.ThrowsAny<CryptographicException>(() => Crypt.Decrypt(cipher[..15], Key));
        Assert.ThrowsAny<CryptographicException>(() => Crypt.Decrypt([], Key));
        var shortKey = Assert.ThrowsAny<CryptographicException>(() => Crypt.Encrypt([1], "short-secret"));
        Assert.DoesNotContain("short-secret", shortKey.ToString());
    }

    [Fact]
    public void DefaultKeyIs32Bytes() => Assert.Equal(32, Encoding.UTF8.GetByteCount(CipherSettings.DefaultKey));
}
