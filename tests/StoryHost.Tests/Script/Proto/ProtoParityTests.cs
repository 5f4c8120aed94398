/*
 * Tables of Lua chunks, run by ProtoBehaviourTests.Run, whose returned text is compared with the
 * text expected. ErrorTexts holds bare calls that Raises wraps in a pcall, and only part of the
 * message has to match. The 64-bit, schema state and parser tables hold a name, a chunk and its
 * exact output, and go through Check. MalformedWire supplies only bytes, placed in a decode of
 * p2.M, and the last test builds a descriptor by hand. Wide and Depend are opening statements that
 * rows put in front of their own Lua.
 */
namespace StoryHost.Tests.Script.Proto;

/// <summary>Where the modules once parted from the library the game's scripts were written for: its error texts, its
/// 64-bit strings, its states, its parser and its forgiving decoder, one table of cases each. The chunks run after the
/// schema of <see cref="ProtoBehaviourTests"/> and return <c>show(...)</c> of what they found.</summary>
public class ProtoParityTests
{
    // a chunk whose call must raise: what it shows is the error text
    static string Raises(string call) => $"local ok, e = pcall(function() {call} end) return show(ok, e)";

    /// <summary>
    /// Backslashes are doubled so that Lua sees the escape: '\\40\\1' reaches it as the decimal
    /// bytes 40 and 1. 40 is 5 * 8 + 0, field 5 as a varint, where p2.M has the message field sub,
    /// hence the mismatch. Offsets count from 1 and point at the value, so with '\\18\\10' the tag
    /// is at 1, the length 10 at 2 and the absent bytes at 3.
    /// </summary>
    public static TheoryData<string, string> ErrorTexts => new()
    {
        { "buffer.pack '('", "unmatch '(' in format" },
        { "buffer.pack ')'", "unexpected ')' in format" },
        { "buffer.new():pack('(v', 1)", "unmatch '(' in format" },
        { "buffer.pack('i', 'foo')", "number expected for type 'int32', got string" },
        { "buffer.pack('v', 'foo')", "integer format error: 'foo'" },
        { "buffer.pack('v', 1e308)", "integer format error" },
        { "buffer.pack('I', true)", "number/'#number' expected for type 'int64', got boolean" },
        { "buffer.new():pack('#', 10)", "encode bytes failed" },
        { "slice.unpack('\\3\\1\\2', 's')", "invalid bytes value at offset 1" },
        { "slice.unpack('\\3\\1\\2', 'c', 5)", "invalid sub string at offset 1" },
        { "slice.unpack(true, 'v')", "string/buffer/slice expected, got boolean" },
        { "slice.new('\\1'):enter()", "bytes wireformat expected at offset 1" },
        { "pb.defaults '-nope-'", "type not found" },
        { "pb.defaults '*arr'", "type '*arr' does not exists" },
        { "pb.hook '-nope-'", "type not found" },
        { "pb.encode_hook '-nope-'", "type not found" },
        { "pb.decode('p2.M', '\\40\\1')", "type mismatch for field 'sub' at offset 2, bytes expected for type message, got varint" },
        { "pb.decode('p3.Q', '\\24\\1')", "type mismatch for repeated field 'counts' at offset 2, bytes expected for type message, got varint" },
        { "pb.decode('p2.M', '\\8\\255')", "invalid varint value at offset 2" },
        { "pb.decode('p2.M', '\\18\\255')", "invalid bytes length: 0 (at offset 2)" },
        { "pb.decode('p2.M', '\\18\\10')", "unfinished bytes (len 10 at offset 3)" },
        { "pb.encode('p2.M', { alias = true })", "number/string expected at field 'alias', got boolean" },
        { "pb.encode('p3.Q', { counts = { [1] = 1 } })", "string expected for field 'key', got number" },
        { "pb.encode('p2.M', { b = 5 })", "string expected for field 'b', got number" },
        { "pb.encode('p3.Q', { big = {} })", "number/'#number' expected for field 'big', got table" },
        { "pb.pack('p2.M', 'x')", "bad argument #2 to 'pack' (number expected for field 'a', got string)" },
        { "conv.encode_sint64(true)", "number/string expected, got boolean" },
        { "conv.encode_sint64('@xyz')", "integer format error: '@xyz'" },
    };

    [Theory, MemberData(nameof(ErrorTexts))]
    public void ErrorsNameTheCauseAsTheLibraryDoes(string call, string text)
    {
        var shown = ProtoBehaviourTests.Run(Raises(call));
        // A call that did not raise would show true here, and the quote proves that the error
        // value is a string. The text is then only searched for, which leaves room for a position
        // or other words around it.
        Assert.StartsWith("false '", shown);
        Assert.Contains(text, shown);
    }

    const string Wide = "protoc.new():load 'message U { optional uint64 u = 1; repeated uint64 r = 2; }' ";

    /// <summary>
    /// The option in force when a value is decoded decides its form, so a row decodes into a local,
    /// switches the option and decodes again inside show. Encoding -1 as uint64 sets all 64 bits,
    /// which reads as '#18446744073709551615' in string mode and as -1 in integer mode. String mode
    /// still gives small values as numbers, as 1231234123 shows. In the sint32 row three minus
    /// signs make -1, whose zigzag form is 1, and 7 becomes 14.
    /// </summary>
    public static TheoryData<string, string, string> SixtyFourBits => new()
    {
        { "uint64 past 2^63 is a '#' string under int64_as_string, an integer otherwise", Wide + """
            local b = pb.encode('U', { u = -1 })
            pb.option 'int64_as_string' local s = pb.decode('U', b).u
            pb.option 'int64_as_number' return show(s, pb.decode('U', b).u)
            """, "'#18446744073709551615' -1" },
        { "'#' strings of any size go back and forth", Wide + """
            pb.option 'int64_as_string'
            local t = pb.decode('U', pb.encode('U', { r = { 1231234123, '#45645674567', '#18446744073709551615' } }))
            pb.option 'int64_as_number' return show(t.r)
            """, "{1231234123,'#45645674567','#18446744073709551615'}" },
        { "enum values past 2^63 are unsigned, as the wire holds them", """
            pb.option 'int64_as_string' pb.option 'enum_as_value'
            local big = pb.decode('p3.Q', pb.encode('p3.Q', { e = '#18446744073709551615' })).e
            local neg = pb.decode('p3.Q', pb.encode('p3.Q', { e = 'NEG' })).e
            pb.option 'int64_as_number' local plain = pb.decode('p3.Q', pb.encode('p3.Q', { e = 'NEG' })).e
            return show(big, neg, plain)
            """, "'#18446744073709551615' '#18446744073709551615' -1" },
        { "conv.encode_int32 gives the varint's unsigned value in the string modes", """
            pb.option 'int64_as_string' local s = conv.encode_int32(-1)
            pb.option 'int64_as_number' return show(s, conv.encode_int32(-1), conv.decode_int32(conv.encode_int32(-1)))
            """, "'#18446744073709551615' -1 -1" },
        { "conv takes the library's string forms", """
            pb.option 'int64_as_string' local d = conv.decode_sint64(conv.encode_sint64('#1311768467294899695'))
            pb.option 'int64_as_hexstring' local h = conv.decode_sint64(conv.encode_sint64('#0x1234567890ABCDEF'))
            pb.option 'int64_as_number'
            return show(conv.encode_sint32('---1'), conv.encode_sint32('7'), d, h)
            """, "1 14 '#1311768467294899695' '#0x1234567890ABCDEF'" },
        { "buffer and slice take and give '#' strings for the 64-bit letters", """
            pb.option 'int64_as_string' local q = slice.unpack('\255\255\255\255\255\255\255\127', 'q')
            pb.option 'int64_as_number'
            return show(buffer.tohex(buffer.pack('q', '#9223372036854775807')), q)
            """, "'FF FF FF FF FF FF FF 7F' '#9223372036854775807'" },
    };

    [Theory, MemberData(nameof(SixtyFourBits))]
    public void SixtyFourBitValues(string name, string chunk, string expected) => Check(name, chunk, expected);

    /// <summary>
    /// compile lets this parser resolve the import of depend1.proto but does not load its types
    /// into pb; load then adds Depend2Msg alone. Rows therefore start with Depend1Msg unknown to pb
    /// and load it themselves where they need it. roundtrip looks types up at each call, so its
    /// result changes as they are loaded and cleared.
    /// </summary>
    const string Depend = """
        local d1 = 'syntax = "proto2"; message Depend1Msg { optional int32 id = 1; optional string name = 2; }'
        local d2 = 'syntax = "proto2"; import "depend1.proto"; message Depend2Msg { optional Depend1Msg dep1 = 1; optional int32 other = 2; }'
        local t = { dep1 = { id = 1, name = 'foo' }, other = 2 }
        local function roundtrip() return pb.decode('Depend2Msg', pb.encode('Depend2Msg', t)) end
        local p = protoc.new()
        p:compile(d1, 'depend1.proto')
        p:load(d2)
        """;

    /// <summary>
    /// In the pb.load row, 16 is a varint field whose value fills offsets 2 to 4, 10 at offset 5
    /// opens a field of length 2, and inside it 18 announces a length of 3 at offset 8 with nothing
    /// after it, hence 8. A dependency never loaded decodes as dep1={}, but one cleared after
    /// loading leaves dep1 out, even from bytes that contain it. Defaults tables are kept once
    /// made: switching to enum_as_name still shows 0 until 'clear' drops the table.
    /// </summary>
    public static TheoryData<string, string, string> SchemaState => new()
    {
        { "pb.state(nil) gives the old state, with its methods, and starts an empty one", """
            local old = pb.state(nil)
            local fresh = pb.type 'p2.M'
            local back = pb.state(old)
            return show(fresh, (pb.type 'p2.M'), type(old.setdefault), back ~= nil and back ~= old)
            """, "nil '.p2.M' 'function' true" },
        { "a state's setdefault makes it the current one again", """
            local old = pb.state(nil)
            old:setdefault()
            return show((pb.type 'p2.M'))
            """, "'.p2.M'" },
        { "hooks belong to the state their types were loaded in", """
            pb.option 'enable_hooks'
            pb.hook('p2.Sub', function(t) t.hooked = true end)
            local old = pb.state(nil)
            protoc.new():load 'package p2; message Sub { optional int32 x = 1; }'
            local inNew, decodedNew = pb.hook 'p2.Sub', pb.decode('p2.Sub', '\8\1')
            pb.state(old)
            return show(inNew, decodedNew, pb.decode('p2.Sub', '\8\1'))
            """, "nil {x=1} {hooked=true,x=1}" },
        { "pb.load gives false and the offset of the value it could not read, from 1",
            "return show(pb.load '\\16\\255\\255\\1\\10\\2\\18\\3')", "false 8" },
        { "a cleared type is gone from pb.type and pb.types", """
            pb.clear 'p2.Leaf'
            local listed = false
            for name in pb.types() do listed = listed or name == '.p2.Leaf' end
            return show(pb.type 'p2.Leaf', listed, (pb.type 'p2.Sub'))
            """, "nil false '.p2.Sub'" },
        { "pb.defaults(type, 'clear') drops the table, made again with the options of then", """
            protoc.new():load 'enum C { RED = 0; } message D { optional C c = 1 [default = RED]; }'
            pb.option 'enum_as_value' local v = pb.defaults('D').c
            pb.option 'enum_as_name' local kept = pb.defaults('D').c
            pb.defaults('D', 'clear')
            return show(v, kept, pb.defaults('D').c)
            """, "0 0 'RED'" },
        { "decode_default_message fills nested messages all the way down", """
            protoc.new():load 'syntax = "proto3"; message N0 {} message N1 { N0 nest = 1; } message N2 { N1 nest = 1; }'
            pb.option 'decode_default_message'
            local t = pb.decode('N2', '')
            pb.option 'no_decode_default_message'
            return show(t)
            """, "{nest={nest={}}}" },
        { "under use_default_metatable a missing list is still an empty table", """
            pb.option 'use_default_metatable'
            local t = pb.decode('p2.M', '')
            pb.option 'auto_default_values'
            return show(t.packed, t.b, rawget(t, 'b'))
            """, "{} 'bee' nil" },
        { "a dependency compiled but not loaded encodes as an empty message", Depend + "return show(roundtrip())",
            "{dep1={},other=2}" },
        { "a dependency cleared after loading leaves its fields out until loaded again", Depend + """
            protoc.new():load(d1, 'depend1.proto')
            local full = pb.encode('Depend2Msg', t)
            local loaded = roundtrip()
            pb.clear 'Depend1Msg'
            local cleared, old = roundtrip(), pb.decode('Depend2Msg', full)
            protoc.new():load(d1, 'depend1.proto')
            return show(loaded, cleared, old, roundtrip().dep1.id)
            """, "{dep1={id=1,name='foo'},other=2} {other=2} {other=2} 1" },
        { "pb.unpack takes the type first too; absent message fields give their type's defaults", """
            protoc.new():load 'syntax = "proto3"; message Ph { string name = 1; } message Pe { string name = 1; repeated Ph list = 2; map<string, Ph> m = 3; Ph one = 4; }'
            return show(pb.unpack('Pe', pb.pack('Pe', 'x')))
            """, "'x' {name=''} {key=''} {name=''}" },
        { "pb.pack writes into a buffer and pb.unpack reads a slice", """
            protoc.new():load 'message Pk { optional int32 a = 1; optional string b = 2; }'
            local b = buffer.new()
            pb.pack('Pk', b, 5, 'y')
            return show(pb.unpack('Pk', slice.new(b:result())))
            """, "5 'y'" },
    };

    /// <summary>
    /// The chunks change loaded types, options and the current state as they go, so statement order
    /// is part of each case. Calls among the arguments of show run last, after those changes.
    /// </summary>
    [Theory, MemberData(nameof(SchemaState))]
    public void SchemaStates(string name, string chunk, string expected) => Check(name, chunk, expected);

    /// <summary>
    /// With unknown_type set, the first load accepts an extend of NestExtend before that message
    /// exists, and the extension attaches once the second load defines it. The label option has to
    /// be loaded, not just compiled, or decoding the descriptor set could not name it. In the Ep
    /// row the extension is number 100 and id is 200, so after the extend the first packed value is
    /// ext_name: older bytes give '' and 7, and clearing the extension leaves only 8.
    /// </summary>
    public static TheoryData<string, string, string> Parser => new()
    {
        { "an extend nested in a message may name a type not known yet", """
            local p = protoc.new()
            p.unknown_type = true
            p:load([[ message Extendable { extend NestExtend { optional string ext_name = 100; } optional int32 id = 1; extensions 100 to max; } ]], 'x1.proto')
            p.unknown_type = nil
            p:load([[ import "x1.proto"; message NestExtend { optional uint32 id = 1; extensions 100 to max; } ]])
            return show(pb.decode('NestExtend', pb.encode('NestExtend', { ext_name = 'foo', id = 10 })))
            """, "{ext_name='foo',id=10}" },
        { "a custom option is written as the extension it names", """
            local p = protoc.new()
            p:load([[ import "descriptor.proto"; extend google.protobuf.EnumValueOptions { optional string label = 51000; } ]], 'o.proto')
            local set = p:compile [[ import "o.proto"; enum Mine { FIRST = 1 [(label) = "first"]; } ]]
            return show(pb.decode('.google.protobuf.FileDescriptorSet', set).file[1].enum_type[1].value[1].options.label)
            """, "'first'" },
        { "pb.pack and pb.unpack take extension fields in number order", """
            local p = protoc.new()
            p:load([[ syntax = "proto3"; message Ep { int32 id = 200; extensions 100 to 199; } ]], 'ep.proto')
            local before = pb.pack('Ep', 7)
            p:load [[ syntax = "proto3"; import "ep.proto"; extend Ep { string ext_name = 100; } ]]
            local s1, i1 = pb.unpack('Ep', before)
            local both = pb.pack('Ep', 'e', 8)
            pb.clear('Ep', 'ext_name')
            return show(s1, i1, pb.unpack('Ep', both))
            """, "'' 7 8" },
        { "a bool default that is no bool loads and gives no default",
            "protoc.new():load 'message Bd { optional bool b = 1 [default = foo]; } ' return show(pb.defaults('Bd').b)", "nil" },
    };

    [Theory, MemberData(nameof(Parser))]
    public void ProtocParser(string name, string chunk, string expected) => Check(name, chunk, expected);

    /// <summary>
    /// Damage in a known field raises, as ErrorTexts shows, but in unknown fields decoding ends or
    /// moves on and keeps what it has read. In the last row 170 and 1 form the tag 170, field 21
    /// with a length, and no length follows, so a=3 stands. 127 is field 15 with wire type 7; only
    /// that byte is dropped, so the following 8 and 2 are read as a=2.
    /// </summary>
    public static TheoryData<string, string> MalformedWire => new()
    {
        { "\\240\\255\\255\\255\\255\\255\\255\\255\\255\\1\\1", "{}" }, // a tag past 32 bits
        { "\\8\\1\\240\\255\\255\\255\\255", "{a=1}" },                  // a tag cut short
        { "\\8\\1\\242\\255\\255\\255\\255\\1\\255", "{a=1}" },          // a tag past 2^29 fields
        { "\\x71", "{}" },                                               // a 64-bit value cut short
        { "\\x3B\\1\\2\\3\\4\\x3C", "{}" },                              // a group that never ends
        { "\\x75\\1\\1\\1\\1", "{}" },                                   // an unknown 32-bit value, skipped
        { "\\0", "{}" },                                                 // a zero tag
        { "\\8\\1\\127\\8\\2", "{a=2}" },                                // a wire type of no value drops its tag alone
        { "\\8\\3\\170\\1", "{a=3}" },                                   // a length that is missing
    };

    [Theory, MemberData(nameof(MalformedWire))]
    public void MalformedUnknownFieldsStopOrSkipQuietly(string bytes, string expected) =>
        Assert.Equal(expected, ProtoBehaviourTests.Run($"return show(pb.decode('p2.M', '{bytes}'))"));

    /// <summary>
    /// Each parenthesis in the pack format writes a length-prefixed part, and the numbers before
    /// names and values are descriptor tags: 10 for the file, 34 for a message type, 18 for a
    /// field. Within the field 24 and 32 carry number 1 and label 1. The tag for the type is left
    /// out, which loading accepts.
    /// </summary>
    [Fact]
    public void DescriptorsNamingUnknownTypesLoadAndFailOnUse()
    {
        // a message load_test whose field test_unknown has a number and a label but no type
        var shown = ProtoBehaviourTests.Run("""
            local b = buffer.new()
            b:pack('v(v(vsv(vsvvvv)))', 10, 34, 10, 'load_test', 18, 10, 'test_unknown', 24, 1, 32, 1)
            local loaded = pb.load(b:result())
            local function err(f, ...) return select(2, pcall(f, ...)) end
            return show(loaded, err(pb.encode, 'load_test', { test_unknown = 1 }), err(pb.decode, 'load_test', '\8\1'),
              err(pb.decode, 'load_test', '\13\1'), err(pb.decode, 'load_test', '\14\1'), pb.decode('load_test', '\16\1'))
            """);
        // The bytes 8, 13 and 14 all address field 1, with wire types 0, 5 and 6; the first two
        // fail as mismatches and the last has its own message. 16 is field 2, which the message
        // lacks, so it is skipped and an empty table results.
        Assert.Equal("true 'unknown type <unknown>' "
            + "'type mismatch for field 'test_unknown' at offset 2, <unknown> expected for type <unknown>, got varint' "
            + "'type mismatch for field 'test_unknown' at offset 2, <unknown> expected for type <unknown>, got 32bit' "
            + "'unknown type <unknown> (0)' {}", shown);
    }

    /// <summary>
    /// The whole output must match: values are separated by a space and strings are quoted, so 5
    /// and '5' differ.
    /// </summary>
    static void Check(string name, string chunk, string expected)
    {
        // The name only labels the row in the test results; it has no part in running the chunk.
        Assert.NotEmpty(name);
        Assert.Equal(expected, ProtoBehaviourTests.Run(chunk));
    }
}
