/*
 * Checks the Lua-side pb module against Google.Protobuf in both directions. The case table pairs a
 * Lua table literal with the equivalent reference message; the theory compares the encoded bytes,
 * then decodes the reference's bytes and encodes them again. The facts take up what such a
 * comparison cannot show, such as maps of many entries, Lua value types, defaults, unknown fields
 * and merging. Each test makes its own ProtoFixture and passes bytes in through Lua globals. A pb
 * option stays on until switched back, so a chunk that is followed by another restores it before
 * returning.
 */
using Google.Protobuf;
using Storyhost.Legacy;
using Storyhost.Test;
using static StoryHost.Tests.Script.Proto.ProtoFixture;

namespace StoryHost.Tests.Script.Proto;

/// <summary>Encoding and decoding against the reference runtime's own classes, both ways.</summary>
public class ProtoWireTests
{
    /// <summary>
    /// Keyed by the case's display name. A type without a dot is completed by TypeName. No map here
    /// holds more than one entry, because Lua leaves the order of pairs open and the bytes are
    /// compared exactly.
    /// </summary>
    static readonly Dictionary<string, (string Type, string Lua, IMessage Expected)> _caseTable = new()
    {
        ["empty"] = ("Scalars", "{}", new Scalars()),
        ["zeros are left out"] = ("Scalars", "{ i32 = 0, s = '', b = false, db = 0.0, color = 'RED', by = '' }", new Scalars()),
        ["scalars"] = ("Scalars",
            "{ i32 = 150, i64 = 1234567890123, u32 = 7, u64 = 99, s32 = -3, s64 = -300000000000, f32 = 5, f64 = 6, "
            + "sf32 = -7, sf64 = -8, fl = 1.5, db = -2.25, b = true, s = '你好，世界', by = '\\0\\255\\1', color = 'BLUE' }",
            new Scalars
            {
                I32 = 150,
                I64 = 1234567890123,
                U32 = 7,
                U64 = 99,
                S32 = -3,
                S64 = -300000000000,
                F32 = 5,
                F64 = 6,
                Sf32 = -7,
                Sf64 = -8,
                Fl = 1.5f,
                Db = -2.25,
                B = true,
                S = "你好，世界",
                By = ByteString.CopyFrom(0, 255, 1),
                Color = Color.Blue,
            }),
        ["integer edges"] = ("Scalars",
            "{ i32 = -1, i64 = math.mininteger, u32 = 0xFFFFFFFF, u64 = -1, s32 = -2147483648, s64 = math.mininteger, "
            + "f32 = 0xFFFFFFFF, f64 = -1, sf32 = -2147483648, sf64 = math.maxinteger, color = 'DARK' }",
            new Scalars
            {
                I32 = -1,
                I64 = long.MinValue,
                U32 = uint.MaxValue,
                U64 = ulong.MaxValue,
                S32 = int.MinValue,
                S64 = long.MinValue,
                F32 = uint.MaxValue,
                F64 = ulong.MaxValue,
                Sf32 = int.MinValue,
                Sf64 = long.MaxValue,
                Color = Color.Dark,
            }),
        ["64-bit values as strings"] = ("Scalars", "{ i64 = '#-9223372036854775808', u64 = '18446744073709551615', f64 = '0x10' }",
            new Scalars { I64 = long.MinValue, U64 = ulong.MaxValue, F64 = 16 }),
        ["enum by number and optional zero"] = ("Scalars", "{ color = 2, maybe = 0 }", new Scalars { Color = Color.Blue, Maybe = 0 }),
        ["nested and repeated"] = ("Shapes",
            "{ inner = { name = 'a', values = { 1, -2, 300 } }, inners = { { name = 'x' }, {} }, packed = { 1, 2, 150 }, "
            + "unpacked = { 3, 0, 4 }, names = { '一', '', 'three' }, colors = { 'GREEN', 'RED', 2 }, "
            + "zig = { -1, 1, math.mininteger }, ratios = { 0.5, 0, -1e300 } }",
            Shapes(s =>
            {
                s.Inner = new Inner { Name = "a", Values = { 1, -2, 300 } };
                s.Inners.Add(new Inner { Name = "x" });
                // An empty message in a list is still an element and must be written with length
                // zero, or the list would come back one shorter.
                s.Inners.Add(new Inner());
                // These go out as one length-prefixed run. 150 needs two varint bytes, so the
                // payload is 01 02 96 01 and its length is 4, not the element count 3.
                s.Packed.Add([1, 2, 150]);
                // The zero in the middle must be written. Leaving zeros out applies to single
                // fields; in a list it would shift the elements.
                s.Unpacked.Add([3, 0, 4]);
                s.Names.Add(["一", "", "three"]);
                // The Lua list mixes names with the number 2, which has to come out as Blue.
                s.Colors.Add([Color.Green, Color.Red, Color.Blue]);
                s.Zig.Add([-1, 1, long.MinValue]);
                // -1e300 is beyond a float, so these are doubles, and the Lua integer 0 has to be
                // converted to one before it is written.
                s.Ratios.Add([0.5, 0, -1e300]);
            })),
        ["oneof text"] = ("Shapes", "{ text = '' }", Shapes(s => s.Text = "")),
        ["oneof number"] = ("Shapes", "{ number = 0 }", Shapes(s => s.Number = 0)),
        ["oneof message"] = ("Shapes", "{ nested = {} }", Shapes(s => s.Nested = new Inner())),
        ["long nested message"] = ("Shapes", "{ inner = { name = string.rep('z', 300) } }", Shapes(s => s.Inner = new Inner { Name = new string('z', 300) })),
        ["one map entry each"] = ("Shapes", "{ counts = { ['键'] = 3 }, by_id = { [math.maxinteger] = { name = 'n' } } }",
            Shapes(s =>
            {
                s.Counts["键"] = 3;
                s.ById[long.MaxValue] = new Inner { Name = "n" };
            })),
        ["map entries with zero key and value"] = ("Shapes", "{ counts = { [''] = 0 }, by_id = { [0] = {} } }",
            Shapes(s =>
            {
                // Key and value are both at their defaults, yet the entry must still appear;
                // treating it like a zero field would lose it.
                s.Counts[""] = 0;
                s.ById[0] = new Inner();
            })),
        ["proto2 fields and packing"] = ("storyhost.legacy.Old", "{ id = 'x', level = 0, plain = { 1, 2 }, tight = { 1, 2 }, title = '' }",
            new Old { Id = "x", Level = 0, Plain = { 1, 2 }, Tight = { 1, 2 }, Title = "" }),
        ["group"] = ("storyhost.legacy.Old", "{ id = 'g', extra = { x = -1, tags = { 'a', 'b' } } }",
            new Old { Id = "g", Extra = new Old.Types.Extra { X = -1, Tags = { "a", "b" } } }),
    };

    /// <summary>
    /// Hands over only the names, and the test looks the rest up, so no message object has to pass
    /// through the test runner's data.
    /// </summary>
    public static TheoryData<string> Cases() => new(_caseTable.Keys);

    static Shapes Shapes(Action<Shapes> fill)
    {
        var s = new Shapes();
        fill(s);
        return s;
    }

    /// <summary>
    /// A dot marks a name that is already full: "Scalars" becomes "storyhost.test.Scalars", while
    /// "storyhost.legacy.Old" stays as it is.
    /// </summary>
    static string TypeName(string t) => t.Contains('.') ? t : "storyhost.test." + t;

    /// <summary>
    /// Two checks are needed because an encoder and a decoder with the same mistake would agree
    /// with each other. The first pins the encoder to the reference's bytes; the second starts from
    /// those bytes, so a value lost or altered in decoding shows up as different hex.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void EncodesAsTheReferenceDoesAndDecodesItsBytesBack(string name)
    {
        var (type, lua, expected) = _caseTable[name];
        using var f = new ProtoFixture();
        var hex = (string)f.Eval($"pb.tohex(pb.encode('{TypeName(type)}', {lua}))")!;
        Assert.Equal(Hex(expected), hex);

        // decoding the reference's bytes and encoding the table again gives the same bytes
        var again = f.Eval($"pb.tohex(pb.encode('{TypeName(type)}', pb.decode('{TypeName(type)}', {LuaBytes(expected.ToByteArray())})))");
        Assert.Equal(Hex(expected), again);
    }

    [Fact]
    public void TheReferenceRuntimesOwnDescriptorsRoundTripByteForByte()
    {
        // Starts without the fixture's usual load, since the chunk below loads its own descriptor
        // set.
        using var f = new ProtoFixture(load: false);
        // The first file describes FileDescriptorSet itself, so once the set is loaded, pb can
        // decode the very bytes it was loaded from. The order matters: t.file[1] below expects
        // that file.
        var files = new[] { Google.Protobuf.Reflection.FileDescriptorSet.Descriptor.File, Google.Protobuf.WellKnownTypes.Struct.Descriptor.File };
        var set = new Google.Protobuf.Reflection.FileDescriptorSet();
        // SerializedData is the file's descriptor in wire form, so it is parsed back into a
        // message that the set can hold.
        foreach (var file in files) set.File.Add(Google.Protobuf.Reflection.FileDescriptorProto.Parser.ParseFrom(file.SerializedData));
        f.Env.Global.Set("set", set.ToByteArray());
        var r = f.Env.DoString("assert(pb.load(set)) local t = pb.decode('google.protobuf.FileDescriptorSet', set) "
            + "return pb.tohex(pb.encode('google.protobuf.FileDescriptorSet', t)), t.file[1].message_type[1].name, t.file[1].options.optimize_for");
        Assert.Equal(new object?[] { Hex(set), "FileDescriptorSet", "SPEED" }, r);
    }

    /// <summary>
    /// With several entries the byte order depends on how Lua walks the table, so the reference
    /// parses the bytes and the messages are compared instead.
    /// </summary>
    [Fact]
    public void MapsOfManyEntriesParseToTheSameMessage()
    {
        using var f = new ProtoFixture();
        var lua = "{ counts = { a = 1, b = 2, ['中'] = -3 }, by_id = { [1] = { name = 'one' }, [-2] = { values = { 5 } } } }";
        // The result stays in a Lua global so that the next call can turn it into hex.
        f.Env.DoString($"bytes = pb.encode('storyhost.test.Shapes', {lua})");
        // The hex text has spaces between bytes, which FromHexString rejects.
        var bytes = Convert.FromHexString(((string)f.Eval("pb.tohex(bytes)")!).Replace(" ", ""));
        // The full name is needed because the plain name Shapes means the helper method inside
        // this class.
        var parsed = Storyhost.Test.Shapes.Parser.ParseFrom(bytes);
        var expected = Shapes(s =>
        {
            s.Counts.Add(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["中"] = -3 });
            s.ById[1] = new Inner { Name = "one" };
            s.ById[-2] = new Inner { Values = { 5 } };
        });
        Assert.Equal(expected, parsed);

        // The opposite direction: the reference writes the maps, and Lua must find all three
        // counts and both by_id entries, including the negative key.
        f.Env.Global.Set("ref", expected.ToByteArray());
        Assert.Equal(new object?[] { -3L, "one", 5L, 3L },
            f.Env.DoString("local t = pb.decode('storyhost.test.Shapes', ref) local n = 0 for _ in pairs(t.counts) do n = n + 1 end "
                + "return t.counts['中'], t.by_id[1].name, t.by_id[-2].values[1], n"));
    }

    [Fact]
    public void DecodedValuesHaveTheirLuaTypes()
    {
        using var f = new ProtoFixture();
        var m = new Scalars
        {
            I32 = -1,
            I64 = long.MinValue,
            U32 = uint.MaxValue,
            U64 = ulong.MaxValue,
            Fl = 0.25f,
            B = true,
            S = "汉字",
            By = ByteString.CopyFrom(0, 1),
            Color = Color.Dark,
            Maybe = 0,
        };
        f.Env.Global.Set("data", m.ToByteArray());
        // Lua integers are signed 64-bit, so the largest u64 reads as -1 while the largest u32
        // stays 4294967295. s32 and db were never set, and their zeros must still be an integer
        // and a float respectively.
        var r = f.Env.DoString("local t = pb.decode('storyhost.test.Scalars', data) "
            + "return t.i32, t.i64, t.u32, t.u64, t.fl, t.b, t.s, #t.by, t.color, t.maybe, math.type(t.s32), t.db");
        Assert.Equal(new object?[] { -1L, long.MinValue, (long)uint.MaxValue, -1L, 0.25, true, "汉字", 2L, "DARK", 0L, "integer", 0.0 }, r);

        // As strings, 64-bit values carry a leading '#'. DARK read by value gives the unsigned
        // 64-bit form of -1, while i32 stays a plain integer. Both options are switched back
        // before the return.
        r = f.Env.DoString("pb.option 'int64_as_string' pb.option 'enum_as_value' local t = pb.decode('storyhost.test.Scalars', data) "
            + "pb.option 'int64_as_number' pb.option 'enum_as_name' return t.i64, t.u64, t.color, t.i32");
        Assert.Equal(new object?[] { "#-9223372036854775808", "#18446744073709551615", "#18446744073709551615", -1L }, r);
    }

    [Fact]
    public void ProtoTwoDefaultsComeOnlyWhenAskedFor()
    {
        using var f = new ProtoFixture();
        // Under the starting option an empty proto2 message decodes to an empty table, with no
        // declared defaults filled in.
        var r = f.Env.DoString("local t = pb.decode('storyhost.legacy.Old', '') return next(t) == nil");
        Assert.Equal(new object?[] { true }, r);

        // The defaults are copied in during decoding, so they remain after the option is switched
        // back. A field with no declared default stays nil, and an absent list becomes an empty
        // table.
        r = f.Env.DoString("pb.option 'use_default_values' local t = pb.decode('storyhost.legacy.Old', '') pb.option 'auto_default_values' "
            + "return t.level, t.title, t.kind, t.blob, t.ratio, t.unset, #t.plain");
        Assert.Equal(new object?[] { 7L, "无名", "B", "a\u0001b", 1.5, null, 0L }, r);

        // Here the table itself stays empty, as rawget shows, and level is answered by a
        // metatable. It still gives 7 after the option is restored, so the metatable is attached
        // while decoding.
        r = f.Env.DoString("pb.option 'use_default_metatable' local t = pb.decode('storyhost.legacy.Old', '') pb.option 'auto_default_values' "
            + "return rawget(t, 'level'), t.level, pb.defaults('storyhost.legacy.Old').title");
        Assert.Equal(new object?[] { null, 7L, "无名" }, r);

        // the reference agrees on what an absent field reads as
        Assert.Equal((7, "无名", Old.Types.Kind.B), (new Old().Level, new Old().Title, new Old().Kind));
    }

    [Fact]
    public void ProtoThreeFillsZerosButNotPresenceFields()
    {
        using var f = new ProtoFixture();
        // Leaving out the data decodes an empty message. maybe tracks presence, so it stays nil
        // instead of reading 0.
        var r = f.Env.DoString("local t = pb.decode('storyhost.test.Scalars') "
            + "return t.i32, t.s, t.b, t.color, t.fl, t.maybe");
        Assert.Equal(new object?[] { 0L, "", false, "RED", 0.0, null }, r);

        // The oneof's own name, choice, gives the member that is set. The unset member text and
        // the message field inner stay nil, while lists and maps become empty tables.
        r = f.Env.DoString("local t = pb.decode('storyhost.test.Shapes', pb.encode('storyhost.test.Shapes', { number = 5 })) "
            + "return t.choice, t.number, t.text, t.inner, #t.packed, next(t.counts)");
        Assert.Equal(new object?[] { "number", 5L, null, null, 0L, null }, r);

        r = f.Env.DoString("pb.option 'no_default_values' local t = pb.decode('storyhost.test.Scalars') pb.option 'auto_default_values' return next(t)");
        Assert.Equal(new object?[] { null }, r);

        // empty tables for absent lists and messages, filled until a type that contains itself comes round again
        r = f.Env.DoString("pb.option 'decode_default_array' pb.option 'decode_default_message' "
            + "local s, n = pb.decode('storyhost.test.Shapes'), pb.decode('storyhost.test.Node') "
            + "return #s.packed, next(s.counts), s.inner.name, s.nested, n.next.value, n.next.next");
        // nested stays nil although inner is filled, because it is a oneof member. Node contains
        // itself: n.next is filled with value 0, but n.next.next is nil, which ends the recursion.
        Assert.Equal(new object?[] { 0L, null, "", null, 0L, null }, r);
    }

    /// <summary>
    /// A tag is the field number shifted left by three with the wire type in the low bits. A
    /// skipped group must run to the end tag with its own number: stopping at 55's end would leave
    /// 54's end tag to be read as a field, before the name.
    /// </summary>
    [Fact]
    public void UnknownFieldsOfEveryWireTypeAreSkipped()
    {
        using var f = new ProtoFixture();
        // fields 50..54: varint, 64-bit, bytes, 32-bit, and a group holding a nested group; then name = "ok"
        var r = f.Env.DoString("local t = pb.decode('storyhost.test.Inner', pb.pack('vvvqvsvdvvvvvs', 50 << 3, 1, 51 << 3 | 1, 2, 52 << 3 | 2, 'zz', "
            + "53 << 3 | 5, 3, 54 << 3 | 3, 55 << 3 | 3, 55 << 3 | 4, 54 << 3 | 4, 0x0A, 'ok')) return t.name, #t.values");
        Assert.Equal(new object?[] { "ok", 0L }, r);
    }

    [Fact]
    public void DecodingMergesIntoAGivenTableAndAcceptsEitherPacking()
    {
        using var f = new ProtoFixture();
        // packed bytes for the unpacked field and one-by-one bytes for the packed field both read
        var both = new byte[] { 0x22, 0x02, 0x07, 0x08, 0x18, 0x09 };
        // 0x22 is field 4 as a run of two bytes, 7 and 8; 0x18 is field 3 as a single varint, 9.
        // Lists append, so unpacked goes from 6 to 6,7,8, and the caller's own key keep is
        // untouched.
        f.Env.Global.Set("data", both);
        var r = f.Env.DoString("local t = { keep = 1, unpacked = { 6 } } local same = pb.decode('storyhost.test.Shapes', data, t) "
            + "return same == t, t.keep, table.concat(t.unpacked, ','), table.concat(t.packed, ',')");
        Assert.Equal(new object?[] { true, 1L, "6,7,8", "9" }, r);
    }
}
