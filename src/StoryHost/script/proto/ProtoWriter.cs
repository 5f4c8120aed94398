/*
 * Appends wire values to one array that grows on demand and is reused after Clear, which resets
 * only the length. A nested message is written between BeginLength and EndLength, or prefixed
 * afterwards by InsertLength. Both measure up to the end of the buffer, so nested lengths must be
 * closed innermost first.
 */
using System.Buffers.Binary;

namespace StoryHost.Script.Proto;

/// <summary>A growing byte buffer that writes protocol-buffer wire values.</summary>
internal sealed class ProtoWriter
{
    byte[] _buf = new byte[256];
    int _len;

    public int Length => _len;

    /// <summary>
    /// The span covers the current array, so a later write may overwrite it or, after growth, leave
    /// it on the old array.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _len);

    public void Clear() => _len = 0;

    void Ensure(int n)
    {
        if (_len + n <= _buf.Length) return;
        Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + n));
    }

    public void Varint(ulong v)
    {
        // 64 bits in groups of seven need at most 10 bytes; 300 becomes AC 02.
        Ensure(10);
        while (v >= 0x80)
        {
            _buf[_len++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buf[_len++] = (byte)v;
    }

    public void Tag(int number, int wire) => Varint(((ulong)(uint)number << 3) | (uint)wire);

    public void Fixed32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buf.AsSpan(_len), v);
        _len += 4;
    }

    public void Fixed64(ulong v)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buf.AsSpan(_len), v);
        _len += 8;
    }

    public void Raw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buf.AsSpan(_len));
        _len += bytes.Length;
    }

    public void LengthDelimited(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        Raw(bytes);
    }

    /// <summary>Reserves one byte for the length of what follows; <see cref="EndLength"/> fills it in.</summary>
    public int BeginLength()
    {
        Ensure(1);
        return _len++;
    }

    /// <summary>
    /// A body under 128 bytes fits the reserved byte; one of 300 needs two, so it first moves up by
    /// one. BlockCopy handles the overlap.
    /// </summary>
    public void EndLength(int at)
    {
        int len = _len - at - 1;
        int size = VarintSize((ulong)len);
        if (size > 1)
        {
            Ensure(size - 1);
            Buffer.BlockCopy(_buf, at + 1, _buf, at + size, len);
            _len += size - 1;
        }
        ulong v = (ulong)len;
        for (int i = 0; i < size - 1; i++, v >>= 7) _buf[at + i] = (byte)(v | 0x80);
        _buf[at + size - 1] = (byte)v;
    }

    /// <summary>Inserts at <paramref name="at"/> the varint length of everything written from there on.</summary>
    public void InsertLength(int at)
    {
        int len = _len - at;
        int size = VarintSize((ulong)len);
        // No byte was reserved here, so the body moves by the whole prefix size.
        Ensure(size);
        Buffer.BlockCopy(_buf, at, _buf, at + size, len);
        _len += size;
        ulong v = (ulong)len;
        for (int i = 0; i < size - 1; i++, v >>= 7) _buf[at + i] = (byte)(v | 0x80);
        _buf[at + size - 1] = (byte)v;
    }

    public static int VarintSize(ulong v)
    {
        int n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    /// <summary>
    /// The arithmetic shift yields all ones for negatives, so -1 maps to 1 and 1 to 2, keeping
    /// small magnitudes short as varints.
    /// </summary>
    public static ulong ZigZag64(long v) => (ulong)((v << 1) ^ (v >> 63));

    public static uint ZigZag32(int v) => (uint)((v << 1) ^ (v >> 31));
}
