/*
 * Finds the rate, channel count and length of encoded audio by walking its container bytes. Read
 * picks one parser by format name, and each parser works on the full byte array and keeps no state
 * between calls. Data that is not recognised gives an all-zero Info, which AudioClip reports as a
 * length of 0.
 */
using System.Buffers.Binary;

namespace StoryHost.Platform.Assets;

/// <summary>Reads the length, rate and channel count from WAV, Ogg Vorbis and MP3 headers without decoding.</summary>
internal static class AudioHeader
{
    /// <summary>
    /// Samples counts frames, one for all channels together, so Samples / Frequency is the length
    /// in seconds.
    /// </summary>
    public readonly record struct Info(int Frequency, int Channels, int Samples);

    public static Info Read(string format, byte[] d)
    {
        // The parsers index without checking every offset; a truncated file that runs past its end
        // lands in the catch and gives zeros.
        try
        {
            return format switch
            {
                "wav" => Wav(d),
                "ogg" => Ogg(d),
                "mp3" => Mp3(d),
                _ => default,
            };
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException) { return default; }
    }

    private static Info Wav(byte[] d)
    {
        if (d.Length < 12 || !Tag(d, 0, "RIFF") || !Tag(d, 8, "WAVE")) return default;
        int rate = 0, channels = 0, blockAlign = 0;
        for (var p = 12; p + 8 <= d.Length;)
        {
            // The size is unsigned in the file, so it is capped before the cast to keep it from
            // turning negative.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(p + 4)), int.MaxValue - 16);
            if (Tag(d, p, "fmt ") && p + 24 <= d.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(p + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(p + 12));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(p + 20));
            }
            else if (Tag(d, p, "data") && blockAlign > 0)
            {
                // A declared size beyond the end of the file is cut to the bytes present. With
                // 4-byte blocks, 176400 bytes give 44100 frames.
                var bytes = Math.Min(size, d.Length - p - 8);
                return new Info(rate, channels, bytes / blockAlign);
            }
            // Chunks are padded to even length: a size of 5 moves on by 14, not 13.
            p += 8 + size + (size & 1);
        }
        return new Info(rate, channels, 0);
    }

    private static Info Ogg(byte[] d)
    {
        // The identification header sits in the first page; the last page's granule position is the sample count.
        if (d.Length < 58 || !Tag(d, 0, "OggS")) return default;
        // The segment table's length shifts the page body: with one segment it starts at 28.
        var segments = d[26];
        var body = 27 + segments;
        if (body + 16 > d.Length || d[body] != 1 || !Tag(d, body + 1, "vorbis")) return default;
        var channels = d[body + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 12));
        // Searching backwards meets the last page first, starting where a full 27-byte page header
        // still fits.
        for (var p = d.Length - 27; p >= 0; p--)
        {
            if (d[p] != 'O' || !Tag(d, p, "OggS")) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(p + 6));
            // A granule of -1, for a page on which no packet ends, becomes 0.
            return new Info(rate, channels, (int)Math.Clamp(granule, 0, int.MaxValue));
        }
        return new Info(rate, channels, 0);
    }

    /// <summary>
    /// Kilobits per second, indexed by the top four bits of a frame's third byte: 0x90 gives index
    /// 9, 128. Zeros mark indexes Mp3 passes over.
    /// </summary>
    private static readonly int[] _mp3Bitrates = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
    private static readonly int[] _mp3Rates = { 44100, 48000, 32000, 0 };

    private static Info Mp3(byte[] d)
    {
        // Length estimated from the first MPEG-1 layer III frame's bit rate (exact for constant-rate files).
        var p = 0;
        if (d.Length > 10 && Tag(d, 0, "ID3"))
            p = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
        for (; p + 4 <= d.Length; p++)
        {
            // The mask ignores the lowest bit, which only tells whether a checksum follows, so
            // both 0xFA and 0xFB match.
            if (d[p] != 0xFF || (d[p + 1] & 0xFE) != 0xFA) continue;
            var bitrate = _mp3Bitrates[d[p + 2] >> 4] * 1000;
            var rate = _mp3Rates[(d[p + 2] >> 2) & 3];
            if (bitrate == 0 || rate == 0) continue;
            var channels = (d[p + 3] >> 6) == 3 ? 1 : 2;
            // At 128 kbit/s, 160000 remaining bytes make 10 seconds, or 441000 samples at 44100
            // Hz.
            var seconds = (d.Length - p) * 8.0 / bitrate;
            return new Info(rate, channels, (int)(seconds * rate));
        }
        return default;
    }

    private static bool Tag(byte[] d, int at, string tag)
    {
        if (at + tag.Length > d.Length) return false;
        for (var i = 0; i < tag.Length; i++) if (d[at + i] != tag[i]) return false;
        return true;
    }
}
