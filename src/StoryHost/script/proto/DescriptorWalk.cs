/*
 * Walks the wire format of a message field by field and reports where reading breaks off. Walk
 * calls itself on length-delimited fields that the descriptor declares as messages, passing the
 * absolute position along as `at`, since each reader counts from the start of its own slice. A
 * null from Walk means the bytes were readable, and FailureOffset then answers the data length.
 */
using Google.Protobuf.Reflection;

namespace StoryHost.Script.Proto;

/// <summary>Finds where a malformed descriptor set stops being readable: the offset (from 0) of the value whose tag
/// was read last, descending into the nested messages the descriptor types declare.</summary>
internal static class DescriptorWalk
{
    public static int FailureOffset(ReadOnlySpan<byte> data, MessageDescriptor type) => Walk(data, 0, type, 0) ?? data.Length;

    static int? Walk(ReadOnlySpan<byte> data, int at, MessageDescriptor? type, int depth)
    {
        var r = new ProtoReader(data);
        while (r.Pos < data.Length)
        {
            if (!r.TryVarint(out var tag)) return at + r.Pos;
            int wire = (int)(tag & 7), number = (int)(tag >> 3);
            int valueAt = at + r.Pos;
            if (number == 0) return valueAt;
            switch (wire)
            {
                case WireKind.Varint:
                    if (!r.TryVarint(out _)) return valueAt;
                    break;
                case WireKind.Bit64 or WireKind.Bit32:
                    int size = wire == WireKind.Bit64 ? 8 : 4;
                    if (data.Length - r.Pos < size) return valueAt;
                    r.Pos += size;
                    break;
                case WireKind.Len:
                    // Compared as unsigned before the casts to int below, which therefore cannot
                    // overflow. For the bytes 0A 05 01 the length 5 exceeds the 1 byte left, so
                    // the answer is 1.
                    if (!r.TryVarint(out var len) || len > (ulong)(data.Length - r.Pos)) return valueAt;
                    var field = type?.FindFieldByNumber(number);
                    // Unknown fields and messages at the depth limit are skipped as plain bytes.
                    if (field?.FieldType == FieldType.Message && depth < ProtoLimits.MaxDepth
                        && Walk(data.Slice(r.Pos, (int)len), at + r.Pos, field.MessageType, depth + 1) is { } inner)
                        return inner;
                    r.Pos += (int)len;
                    break;
                default:
                    return valueAt;
            }
        }
        return null;
    }
}
