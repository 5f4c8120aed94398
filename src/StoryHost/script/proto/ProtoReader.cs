/*
 * Walks a protobuf-encoded span with a single cursor, Pos, which the reads advance past what they
 * consume. Varints and length prefixes go through TryVarint, and Skip builds on the typed reads to
 * step over a value whose content is not needed. Malformed or truncated input raises ProtoError,
 * except in TryVarint and TrySkip, which return false. As a mutable struct, a copy has its own
 * cursor, so code that must share progress has to pass it by ref.
 */
using System.Buffers.Binary;

namespace StoryHost.Script.Proto;

/// <summary>Reads wire values from a span; offsets in error messages count from 1 at <c>Base</c>.</summary>
internal ref struct ProtoReader(ReadOnlySpan<byte> data, int pos = 0, int baseOffset = 0)
{
    public readonly ReadOnlySpan<byte> Data = data;
    public int Pos = pos;
    public readonly int Base = baseOffset;

    public readonly int Offset => Base + Pos + 1;

    public bool TryVarint(out ulong v)
    {
        v = 0;
        // Seven bits per byte, lowest group first: AC 02 gives 0x2C + (2 << 7) = 300. The shift
        // limit stops after ten bytes, and Pos moves only on success, so a caller's error offset
        // still points at the varint's first byte.
        for (int shift = 0, i = Pos; shift < 70 && i < Data.Length; shift += 7, i++)
        {
            byte b = Data[i];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                Pos = i + 1;
                return true;
            }
        }
        return false;
    }

    public ulong Varint() => TryVarint(out var v) ? v : throw new ProtoError($"invalid varint value at offset {Offset}");

    public uint Fixed32()
    {
        if (Data.Length - Pos < 4) throw new ProtoError($"invalid fixed32 value at offset {Offset}");
        var v = BinaryPrimitives.ReadUInt32LittleEndian(Data[Pos..]);
        Pos += 4;
        return v;
    }

    public ulong Fixed64()
    {
        if (Data.Length - Pos < 8) throw new ProtoError($"invalid fixed64 value at offset {Offset}");
        var v = BinaryPrimitives.ReadUInt64LittleEndian(Data[Pos..]);
        Pos += 8;
        return v;
    }

    /// <summary>Reads a length prefix and returns where the bytes it announces start; Pos moves past them.</summary>
    public int LengthDelimited(out int length)
    {
        // Taken before the prefix is read, because TryVarint moves Pos; the unfinished-bytes error
        // below reports the offset after the prefix instead.
        int at = Offset;
        if (!TryVarint(out var n)) throw new ProtoError($"invalid bytes length: 0 (at offset {at})");
        if (n > int.MaxValue) throw new ProtoError($"invalid bytes length: {n} (at offset {at})");
        if (n > (ulong)(Data.Length - Pos)) throw new ProtoError($"unfinished bytes (len {n} at offset {Offset})");
        length = (int)n;
        int start = Pos;
        Pos += length;
        return start;
    }

    public ReadOnlySpan<byte> Bytes()
    {
        int start = LengthDelimited(out var n);
        return Data.Slice(start, n);
    }

    public ReadOnlySpan<byte> Take(int n)
    {
        // Comparing with the remaining length avoids the overflow that Pos + n could hit for a
        // large n.
        if (n < 0 || n > Data.Length - Pos) throw new ProtoError($"unfinished bytes (len {n} at offset {Offset})");
        var s = Data.Slice(Pos, n);
        Pos += n;
        return s;
    }

    /// <summary>Skips one value like <see cref="Skip"/>; false, with the position kept, when the value is malformed.</summary>
    public bool TrySkip(int wire, int number)
    {
        // Skip may consume a prefix or part of a group before it throws, so the start must be
        // remembered.
        int pos = Pos;
        try
        {
            Skip(wire, number);
            return true;
        }
        catch (ProtoError)
        {
            Pos = pos;
            return false;
        }
    }

    /// <summary>Skips one value of the given wire type (a whole group for a start-group tag).</summary>
    public void Skip(int wire, int number, int depth = 0)
    {
        switch (wire)
        {
            case WireKind.Varint: Varint(); break;
            case WireKind.Bit64: Fixed64(); break;
            case WireKind.Len: LengthDelimited(out _); break;
            case WireKind.Bit32: Fixed32(); break;
            case WireKind.StartGroup:
                // Bounds the recursion, since a stack overflow could not be caught; the outermost
                // group has depth 0.
                if (depth > ProtoLimits.MaxDepth) throw new ProtoError("message nesting too deep");
                while (true)
                {
                    if (Pos >= Data.Length) throw new ProtoError($"unfinished group {number} at offset {Offset}");
                    int at = Offset;
                    var tag = Varint();
                    // Tag 0x12 (18) splits into wire type 2 and field number 2.
                    int w = (int)(tag & 7), n = (int)(tag >> 3);
                    if (w == WireKind.EndGroup)
                    {
                        if (n != number) throw new ProtoError($"mismatched group end {n} at offset {at}");
                        // Leaves the loop with Pos just after the end tag.
                        break;
                    }
                    if (n == 0) throw new ProtoError($"invalid tag at offset {at}");
                    Skip(w, n, depth + 1);
                }
                break;
            default:
                throw new ProtoError($"invalid wire type {wire} at offset {Offset}");
        }
    }
}
