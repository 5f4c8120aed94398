/*
 * Builds WAV and Ogg files byte by byte, with headers filled in so that rate, channels and length
 * can be read from them. Wav needs one buffer; Ogg joins two pages made by Page.
 */
using System.Buffers.Binary;
using System.Text;

namespace StoryHost.Tests.Platform.Assets;

/// <summary>Minimal sound files with real headers (silence).</summary>
internal static class AudioFiles
{
    public static byte[] Wav(int rate, int channels, int frames)
    {
        // Samples are 16-bit, so 4000 mono frames take 8000 bytes and the whole file 8044 with its
        // 44-byte header.
        var data = frames * channels * 2;
        var b = new byte[44 + data];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // This size leaves out the first 8 bytes of the file, hence 36 + data and not 44 + data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    /// <summary>Two Ogg pages: the Vorbis identification header, then a page whose granule position is the length.</summary>
    public static byte[] Ogg(int rate, int channels, long samples)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // A reader gets the length from the last page's granule position divided by the rate, so
        // 88200 at 44100 means 2 s.
        return Page(0, id).Concat(Page(samples, new byte[40])).ToArray();
    }

    private static byte[] Page(long granule, byte[] body)
    {
        var p = new byte[28 + body.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(p, 0);
        BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
        p[26] = 1;
        // One byte holds the body length, so a body must stay below 255 bytes; the two used here
        // have 30 and 40.
        p[27] = (byte)body.Length;
        body.CopyTo(p, 28);
        return p;
    }
}
