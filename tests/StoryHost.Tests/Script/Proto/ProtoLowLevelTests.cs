/*
 * Drives the wire-level Lua modules from C#: a test runs a short script in its own fixture and
 * compares what the script returns with expected values. Those come from the generated message
 * classes, used as reference encoder, or from byte counts and bit patterns worked out by hand. Lua
 * integers arrive as long, hence the L suffixes in the expected arrays.
 */
using Google.Protobuf;
using Storyhost.Test;

namespace StoryHost.Tests.Script.Proto;

/// <summary>The buffer, slice and conv modules.</summary>
public class ProtoLowLevelTests
{
    /// <summary>
    /// The outer group holds 0A 03 E4 BD A0 12 03 01 AC 02, ten bytes, so its length prefix is 0A.
    /// Tag 9 &lt;&lt; 3 is field 9 as a varint, and -5 fills ten bytes because negatives are
    /// sign-extended to 64 bits. Tag 0x62 is field 12 with a length, and zigzag turns -1 into 1.
    /// </summary>
    [Fact]
    public void BufferPacksWhatTheReferenceEncodes()
    {
        using var f = new ProtoFixture();
        var expected = new Shapes { Inner = new Inner { Name = "你", Values = { 1, 300 } }, Number = -5, Zig = { -1 } };
        // field by field, with the nested message in parentheses
        var hex = f.Env.DoString("""
            local buffer = require 'proto.buffer'
            local b = buffer.new()
            b:pack('v(vsv(vv))', 0x0A, 0x0A, '你', 0x12, 1, 300)
            b:pack('vi', 9 << 3, -5)
            b:pack('v(J)', 0x62, -1)
            return b:tohex()
            """)[0];
        Assert.Equal(ProtoFixture.Hex(expected), hex);
    }

    /// <summary>
    /// Lua reads -9223372036854775808 as a float, because the digits overflow before the minus
    /// applies, yet it equals the integer unpacked. 0.25 is exact in 32 bits, where 0.1 would come
    /// back changed under 'f'. The string ends in a zero byte, so a reader stopping at a terminator
    /// would fail.
    /// </summary>
    public static TheoryData<string, string> Formats => new()
    {
        { "v", "300" }, { "i", "-5" }, { "j", "-2147483648" }, { "u", "4294967295" }, { "x", "4294967295" },
        { "y", "-7" }, { "I", "-9223372036854775808" }, { "J", "-3" }, { "U", "-1" }, { "X", "12" }, { "Y", "-12" },
        { "d", "65536" }, { "q", "-2" }, { "f", "0.25" }, { "F", "-1e+300" }, { "b", "true" }, { "s", "'汉字\\0'" },
    };

    [Theory, MemberData(nameof(Formats))]
    public void EachFormatRoundTrips(string fmt, string value)
    {
        using var f = new ProtoFixture();
        var r = f.Env.DoString($"local v = {value} local got = pb.unpack(pb.pack('{fmt}', v), '{fmt}') return got == v, got");
        Assert.Equal(true, r[0]);
    }

    /// <summary>
    /// The message is twelve bytes: 0A 08, eight bytes of Inner, then 48 03. Entering consumes the
    /// length 8 and limits reads to the nested part, so the inner remainder is 0 once both fields
    /// are read. Leaving restores the outer range at tag 72, and the final position is 13 because
    /// positions count from 1.
    /// </summary>
    [Fact]
    public void SliceWalksAMessageEnteringAndLeavingNestedParts()
    {
        using var f = new ProtoFixture();
        f.Env.Global.Set("data", new Shapes { Inner = new Inner { Name = "ab", Values = { 7, 8 } }, Number = 3 }.ToByteArray());
        var r = f.Env.DoString("""
            local slice = require 'proto.slice'
            local s = slice.new(data)
            local tag1 = s:unpack 'v'
            s:enter()
            local level = s:level()
            local tag, name = s:unpack('vs')
            local _, packed = s:unpack('vs')
            local inner_left = #s
            local _, depth = s:leave()
            local tag9, number = s:unpack('vv')
            local p1, p2 = pb.unpack(packed, 'vv')
            return tag1, level, tag, name, p1, p2, inner_left, depth, tag9, number, #s, s:unpack '@'
            """);
        Assert.Equal(new object?[] { 10L, 2L, 10L, "ab", 7L, 8L, 0L, 1L, 72L, 3L, 0L, 13L }, r);
    }

    /// <summary>
    /// The range 2 to -2 keeps bytes 2, 3, 4. '*v' jumps to position 3 and reads 4, leaving the
    /// position at 4; '+@' with -2 steps back to 2. So two bytes remain, while result() still gives
    /// the whole range.
    /// </summary>
    [Fact]
    public void SlicePositionsAndRanges()
    {
        using var f = new ProtoFixture();
        var r = f.Env.DoString("""
            local slice = require 'proto.slice'
            local s = slice.new('\1\2\3\4\5', 2, -2)
            local a = s:unpack 'v'
            local b = s:unpack('*v', 3)
            local c = s:unpack('@')
            local d = s:unpack('+@', -2)
            return a, b, c, d, #s, s:result(), s:tohex(2), select('#', s:level(5))
            """);
        Assert.Equal(new object?[] { 2L, 4L, 4L, 2L, 2L, "\u0002\u0003\u0004", "03 04", 0L }, r);

        // Byte 200 is 0xC8, whose high bit promises another byte that never comes.
        var e = f.Env.DoString("return pcall(pb.unpack, '\\200', 'v')");
        Assert.Equal(false, e[0]);
        Assert.Contains("invalid varint value at offset 1", (string)e[1]!);
        e = f.Env.DoString("return pcall(pb.pack, 'z', 1)");
        Assert.Contains("invalid formater: 'z'", (string)e[1]!);
    }

    /// <summary>
    /// Encoding into a given buffer appends and returns that same buffer. The content ends as x, 02
    /// y z, 0A 01 n, so the last two bytes are 01 6E.
    /// </summary>
    [Fact]
    public void BuffersResetAndAppend()
    {
        using var f = new ProtoFixture();
        var r = f.Env.DoString("""
            local buffer = require 'proto.buffer'
            local b = buffer('ab', 'c')
            local before = #b
            b:reset('x')
            b:pack('s', 'yz')
            local e = pb.encode('storyhost.test.Inner', { name = 'n' }, b)
            return before, e == b, b:result(), b:result(2, 3), pb.tohex(b:result(), -2)
            """);
        Assert.Equal(new object?[] { 3L, true, "x\u0002yz\n\u0001n", "\u0002y", "01 6E" }, r);
    }

    /// <summary>
    /// The global keep holds one buffer through both collections, so the count falls to 1 and not
    /// 0. Two full collections run each time because Lua finalizes an unreachable object in one
    /// cycle and frees it in a later one.
    /// </summary>
    [Fact]
    public void CollectedBuffersAndSlicesLetGoOfTheirNativeSide()
    {
        using var f = new ProtoFixture();
        f.Env.DoString("keep = require('proto.buffer').new('x') for i = 1, 50 do require('proto.buffer').new() require('proto.slice').new('ab') end");
        var state = StoryHost.Script.Proto.ProtoState.Of(f.Env.State.Handle);
        f.Env.DoString("collectgarbage() collectgarbage()");
        Assert.Equal(1, state.LiveObjects);
        // type states dropped by pb.state go too; the current one stays
        f.Env.DoString("for i = 1, 50 do pb.state(nil) pb.type 'x' pb.state() end collectgarbage() collectgarbage()");
        Assert.Equal(2, state.LiveObjects);
        Assert.Equal("x", f.Eval("keep:result()"));
        // a slice is no buffer
        Assert.Contains("buffer expected, got userdata", (string)f.Env.DoString("return pcall(require('proto.buffer').len, require('proto.slice').new())")[1]!);
    }

    /// <summary>
    /// Zigzag maps -1 to 1 and 3 back to -2; the smallest 64-bit integer becomes all ones, which
    /// Lua shows as -1.
    /// </summary>
    [Fact]
    public void ConvMatchesTheWireConversions()
    {
        using var f = new ProtoFixture();
        var r = f.Env.DoString("""
            local conv = require 'proto.conv'
            return conv.encode_int32(0xFFFFFFFF), conv.encode_uint32(-1), conv.encode_sint32(-1), conv.decode_sint32(3),
              conv.encode_sint64(math.mininteger), conv.decode_sint64(-1), conv.encode_float(1.0), conv.decode_float(0x3F800000),
              conv.encode_double(-2.0), conv.decode_double(conv.encode_double(0.1))
            """);
        Assert.Equal(new object?[]
        {
            -1L, 4294967295L, 1L, -2L, -1L, long.MinValue, 0x3F800000L, 1.0, BitConverter.DoubleToInt64Bits(-2.0), 0.1,
        }, r);
    }

    /// <summary>
    /// Lua's escapes are decimal, so \16 is hex 10.
    /// </summary>
    [Fact]
    public void HexBothWays()
    {
        using var f = new ProtoFixture();
        Assert.Equal(new object?[] { "00 FF 10", "01 AB", "", "FF" },
            f.Env.DoString("return pb.tohex('\\0\\255\\16'), pb.tohex(pb.fromhex '01 ab'), pb.tohex(''), pb.tohex('\\0\\255', 2)"));
    }
}
