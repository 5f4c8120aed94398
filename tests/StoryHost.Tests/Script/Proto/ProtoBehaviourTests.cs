/*
 * Runs tables of Lua cases against the proto, protoc, proto.buffer, proto.slice and proto.conv
 * modules. Each row holds a name, a chunk and the text expected from show; a theory feeds its rows
 * to Check, which calls Run and compares the texts. Run builds a new environment for every row and
 * loads the shared schema first, so types, options and hooks changed by one case do not reach the
 * next. Cases rely on the globals that Run and Schema set up: pb, protoc, buffer, slice, conv and
 * show.
 */
using StoryHost.Script;
using StoryHost.Script.Proto;

namespace StoryHost.Tests.Script.Proto;

/// <summary>The modules behave as the library the game's scripts were written for documents it, one table of cases a
/// module. Each case is a chunk whose last line returns <c>show(...)</c> of what it found.</summary>
public class ProtoBehaviourTests
{
    /// <summary>
    /// Loads one proto2 and one proto3 file, then defines show as a global because each case is a
    /// separate chunk. show prints its arguments with spaces between them: strings in single
    /// quotes, tables with the list part first and the other keys sorted by name, so the text does
    /// not depend on the order of pairs. For example show('a', {2, x=1}) gives 'a' {2,x=1}. A table
    /// counts as a cycle only while it is being printed, so one that is merely used twice prints
    /// twice. Changing a message here changes the results of cases below, such as the seven values
    /// of pb.unpack.
    /// </summary>
    const string Schema = """
        local p = protoc.new()
        assert(p:load([[
          syntax = "proto2";
          package p2;
          enum Alias { option allow_alias = true; ONE = 1; UNO = 1; TWO = 2; }
          message M {
            optional int32 a = 1;
            optional string b = 2 [default = "bee"];
            repeated int32 packed = 3 [packed = true];
            optional Alias alias = 4;
            optional Sub sub = 5;
            optional bool flag = 6 [default = true];
            extensions 100 to 199;
          }
          message Sub { optional int32 x = 1; optional Sub next = 2; optional Leaf leaf = 3; }
          message Leaf { optional int32 y = 1 [default = 9]; }
          extend M { optional int32 ext = 100; }
        ]], 'p2.proto'))
        assert(p:load([[
          syntax = "proto3";
          package p3;
          enum E { ZERO = 0; NEG = -1; }
          message Q { int32 n = 1; repeated string tags = 2; map<string, int32> counts = 3; int64 big = 4; E e = 5; }
        ]], 'p3.proto'))

        local function repr(v, seen)
          if type(v) == 'string' then return "'" .. v .. "'" end
          if type(v) ~= 'table' then return tostring(v) end
          if seen[v] then return '<cycle>' end
          seen[v] = true
          local parts, n, keys = {}, #v, {}
          for i = 1, n do parts[#parts + 1] = repr(v[i], seen) end
          for k in pairs(v) do if not (math.type(k) == 'integer' and k >= 1 and k <= n) then keys[#keys + 1] = k end end
          table.sort(keys, function(x, y) return tostring(x) < tostring(y) end)
          for _, k in ipairs(keys) do parts[#parts + 1] = tostring(k) .. '=' .. repr(v[k], seen) end
          seen[v] = nil
          return '{' .. table.concat(parts, ',') .. '}'
        end
        function show(...)
          local out = {}
          for i = 1, select('#', ...) do out[i] = repr((select(i, ...)), {}) end
          return table.concat(out, ' ')
        end
        """;

    /// <summary>
    /// Returns the first result of the chunk, which must be a string, so a case has to end in show
    /// or give text itself. The order matters: AddTo makes the modules available to require, the
    /// next chunk puts them into globals, and Schema already uses protoc. The chunk name "case"
    /// marks the case's code in Lua errors, apart from "schema".
    /// </summary>
    internal static string Run(string chunk)
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        ProtoModules.AddTo(env);
        env.DoString("pb, protoc, buffer, slice, conv = require 'proto', require 'protoc', require 'proto.buffer', "
            + "require 'proto.slice', require 'proto.conv'");
        env.DoString(Schema, "schema");
        return (string)env.DoString(chunk, "case")[0]!;
    }

    /// <summary>
    /// Backslashes are doubled in the plain C# strings so that Lua reads the escapes. In the
    /// malformed case 127 is field 15 with wire type 7, which does not exist: the tag alone is
    /// dropped and the following 8 2 sets a to 2. In its second half 170 1 is the tag of field 21
    /// with no length after it, and a stays 1. The extension has number 100, so its tag is 100
    /// &lt;&lt; 3 = 800, written A0 06. The enum value 1 &lt;&lt; 33 does not fit 32 bits and comes
    /// out as a '#' string.
    /// </summary>
    public static TheoryData<string, string, string> EncodeDecode => new()
    {
        { "an aliased enum decodes to its last name", "return show(pb.decode('p2.M', pb.encode('p2.M', { alias = 'ONE' })).alias)", "'UNO'" },
        { "proto3 gives empty tables for absent repeated fields and maps",
            "local t = pb.decode('p3.Q', '') return show(t.tags, t.counts, t.n)", "{} {} 0" },
        { "an empty packed field is left out",
            "local b = pb.encode('p2.M', { packed = {} }) return show(pb.tohex(b), pb.decode('p2.M', b).packed)", "'' nil" },
        { "a malformed unknown field drops its tag alone",
            "return show(pb.decode('p2.M', '\\8\\1\\127\\8\\2').a, pb.decode('p2.M', '\\8\\1\\170\\1').a)", "2 1" },
        { "int64_as_string reaches enum values", """
            pb.option 'int64_as_string' pb.option 'enum_as_value'
            return show(pb.decode('p3.Q', pb.pack('vv', 5 << 3, 1 << 33)).e)
            """, "'#8589934592'" },
        { "a message field whose type was cleared is left out and read as unknown", """
            pb.clear 'p2.Leaf'
            local b = pb.encode('p2.Sub', { x = 1, leaf = { y = 2 } })
            return show(pb.tohex(b), pb.decode('p2.Sub', b).leaf)
            """, "'08 01' nil" },
        { "pb.clear with a field removes only that field", """
            pb.clear('p2.M', 'a')
            return show(pb.field('p2.M', 'a'), (pb.field('p2.M', 'b')), pb.tohex(pb.encode('p2.M', { a = 5, b = 'x' })))
            """, "nil 'b' '12 01 78'" },
        { "an extension encodes and decodes like a field",
            "local b = pb.encode('p2.M', { ext = 7 }) return show(pb.tohex(b), pb.decode('p2.M', b).ext)", "'A0 06 07' 7" },
        { "decode reads a buffer or what is left in a slice", """
            local b = buffer.new() pb.encode('p2.M', { a = 3 }, b)
            local s = slice.new(pb.encode('p2.M', { a = 4 }))
            return show(pb.decode('p2.M', b).a, pb.decode('p2.M', s).a)
            """, "3 4" },
        { "decode_default_message fills nested messages all the way down",
            "pb.option 'decode_default_message' return show(pb.decode('p2.Sub', ''))", "{leaf={},next={leaf={}}}" },
    };

    /// <summary>
    /// Positional values follow field numbers. p2.M has seven fields, the extension included, so
    /// pb.unpack gives seven results, nil for each absent one, even flag with its default. '#'
    /// takes an offset and puts the length of all that follows in front of it: with 09 in the
    /// buffer and offset 1, the message 08 01 becomes 02 08 01. Nested parts are closed from the
    /// inside out: 01 02 03 turns into 01 02 01 03 with offset 2, then into 01 03 02 01 03 with
    /// offset 1, because the earlier offset is still valid.
    /// </summary>
    public static TheoryData<string, string, string> Packing => new()
    {
        { "pb.pack takes field values in field-number order",
            "return show(pb.tohex(pb.pack('p2.M', 1, 'x')), pb.tohex(pb.encode('p2.M', { a = 1, b = 'x' })))", "'08 01 12 01 78' '08 01 12 01 78'" },
        { "pb.unpack gives them back in that order",
            "return show(pb.unpack(pb.encode('p2.M', { a = 2, b = 'y', packed = { 1 } }), 'p2.M'))", "2 'y' {1} nil nil nil nil" },
        { "pb.pack with a format still packs wire values", "return show(pb.tohex(pb.pack('vs', 1, 'a')))", "'01 01 61'" },
        { "'#' makes what was written after a length into a length-prefixed part",
            "local b = buffer.new('\\9') local n = #b pb.encode('p2.M', { a = 1 }, b) b:pack('#', n) return show(b:tohex())", "'09 02 08 01'" },
        { "'#' parts nest like parentheses",
            "local b = buffer.new() b:pack('vvv', 1, 2, 3) b:pack('#', 2) b:pack('#', 1) return show(b:tohex())", "'01 03 02 01 03'" },
    };

    /// <summary>
    /// enter without arguments reads a length and narrows the view to that many bytes; enter with a
    /// range narrows it without reading. So in the range case the inner read gives 2, and after
    /// leave reading starts again at 1 with two bytes left. A refused leave changes nothing: two
    /// levels exist, leave(3) fails, and the next call still finds the inner one. In the last case
    /// 5 stays a number, while 1 &lt;&lt; 40 and the fixed 64-bit -1, read as unsigned, become '#'
    /// strings.
    /// </summary>
    public static TheoryData<string, string, string> Slices => new()
    {
        { "unpacking past the end of a view gives what it read",
            "local s = slice.new('\\1') return show(select('#', s:unpack('vv')), select('#', s:unpack('v')), #s)", "1 0 0" },
        { "leaving more levels than there are is refused; the top level stays", """
            local s = slice.new('\2\1\2') s:enter()
            local ok = pcall(s.leave, s, 3)
            return show(ok, select(2, s:leave()), select(2, s:leave()))
            """, "false 1 1" },
        { "entering a range reads nothing, so leaving it keeps the position", """
            local s = slice.new('\1\2\3')
            s:enter(2, 3)
            local inner = s:unpack 'v'
            s:leave()
            return show(inner, s:unpack 'v', #s)
            """, "2 1 2" },
        { "64-bit values follow int64_as_string", """
            pb.option 'int64_as_string'
            local s = slice.new(buffer.pack('vXv', 1 << 40, -1, 5))
            return show(s:unpack 'vXv')
            """, "'#1099511627776' '#18446744073709551615' 5" },
    };

    /// <summary>
    /// The range counts from 1 as in Lua's own string functions, so tohex('ABC', 2) starts at B.
    /// Encoding into a buffer appends and returns that same buffer, not a string: the 78 of 'x'
    /// stays in front of 08 01.
    /// </summary>
    public static TheoryData<string, string, string> Buffers => new()
    {
        { "tohex takes a plain string, with a range", "return show(buffer.tohex('AZ'), buffer.tohex('ABC', 2))", "'41 5A' '42 43'" },
        { "a buffer encodes into itself and keeps what it had",
            "local b = buffer.new('x') return show(pb.encode('p2.M', { a = 1 }, b) == b, b:tohex())", "true '78 08 01'" },
    };

    /// <summary>
    /// The sint encodings are zigzag: a negative n becomes -2n - 1 and any other 2n, so -3 gives 5
    /// and 7 gives 14. For -(1 &lt;&lt; 40) that is 2^41 - 1, or 0x1FFFFFFFFFF, and decoding the
    /// '#' text returns the negative number with its sign before the 0x. decode_uint32(-1) keeps
    /// the low 32 bits, 4294967295.
    /// </summary>
    public static TheoryData<string, string, string> Conv => new()
    {
        { "decode_uint32 and decode_int32 take the low 32 bits",
            "return show(conv.decode_uint32(-1), conv.decode_int32(0xFFFFFFFF), conv.decode_int32(conv.encode_int32(-5)))", "4294967295 -1 -5" },
        { "encode_sint32 takes numeric strings", "return show(conv.encode_sint32('-3'), conv.encode_sint32('7.0'))", "5 14" },
        { "sint64 results follow int64_as_hexstring and '#' strings come back in", """
            pb.option 'int64_as_hexstring'
            local z = conv.encode_sint64(-(1 << 40))
            return show(z, conv.decode_sint64(z))
            """, "'#0x1FFFFFFFFFF' '#-0x10000000000'" },
    };

    /// <summary>
    /// Hooks run only while their option is on, and decode and encode hooks have separate options.
    /// A returned value replaces the table, as with 'leaf 3'; a hook that returns nothing leaves
    /// the table it changed, as with Only. In the nested case 300 takes two varint bytes, so with
    /// its tag the inner message is 3 bytes long and y is 3, while the outer x is still 1.
    /// pb.state(nil) installs an empty set of types and returns the old one. The options are not
    /// part of it: after the swap back, alias still decodes as the number 2.
    /// </summary>
    public static TheoryData<string, string, string> Hooks => new()
    {
        { "a decode hook runs on each decoded message and what it returns takes the table's place", """
            pb.option 'enable_hooks'
            pb.hook('p2.Sub', function(t) t.seen = true return t end)
            pb.hook('p2.Leaf', function(t) return 'leaf ' .. t.y end)
            local t = pb.decode('p2.Sub', pb.encode('p2.Sub', { x = 1, next = { x = 2 }, leaf = { y = 3 } }))
            pb.option 'disable_hooks'
            return show(t, pb.decode('p2.Sub', pb.encode('p2.Sub', { x = 1 })).seen)
            """, "{leaf='leaf 3',next={seen=true,x=2},seen=true,x=1} nil" },
        { "hook gets, sets and drops a hook, answering the one it had", """
            local f = function() end
            local none, old1 = pb.hook('p2.Sub'), pb.hook('p2.Sub', f)
            local now = pb.hook('p2.Sub')
            local old2 = pb.hook('p2.Sub', nil)
            return show(none, old1, now == f, old2 == f, pb.hook('p2.Sub'), pb.encode_hook('p2.Sub'))
            """, "nil nil true true nil nil" },
        { "encode hooks replace messages and enum values before they are written", """
            pb.option 'enable_enchooks'
            pb.encode_hook('p2.Leaf', function(v) if type(v) == 'number' then return { y = v } end end)
            pb.encode_hook('p2.Alias', function(v) return v == 'two' and 'TWO' or nil end)
            local t = pb.decode('p2.M', pb.encode('p2.M', { sub = { leaf = 5 }, alias = 'two' }))
            pb.option 'disable_enchooks'
            return show(t.sub.leaf.y, t.alias, (pcall(pb.encode, 'p2.M', { sub = { leaf = 5 } })))
            """, "5 'TWO' false" },
        { "a hook may encode inside an encoding", """
            pb.option 'enable_enchooks'
            pb.encode_hook('p2.Leaf', function(v) v.y = #pb.encode('p2.Sub', { x = 300 }) return v end)
            local t = pb.decode('p2.Sub', pb.encode('p2.Sub', { x = 1, leaf = {} }))
            return show(t.x, t.leaf.y)
            """, "1 3" },
        { "an error in a hook reaches the script", """
            pb.option 'enable_hooks'
            pb.hook('p2.Sub', function() error('no subs') end)
            local ok, e = pcall(pb.decode, 'p2.Sub', '')
            return show(ok, e:match 'no subs')
            """, "false 'no subs'" },
        { "pb.state swaps the loaded types and gives them back; options and hooks stay", """
            pb.option 'enable_hooks'
            local old = pb.state(nil)
            local none, fresh = pb.state(), pb.type 'p2.M'
            protoc.new():load 'enum Kind { A = 0; B = 1; } message Only { optional Kind k = 1; }'
            pb.hook('Only', function(t) t.hooked = true end)
            pb.option 'enum_as_value'
            local only = pb.decode('Only', '\8\1')
            local mine = pb.state(old)
            return show(none, fresh, only, (pb.type 'p2.M'), pb.type 'Only', pb.decode('p2.M', '\32\2').alias, pb.state() == old,
              tostring(mine), (pcall(pb.state, {})))
            """, "nil nil {hooked=true,k=1} '.p2.M' nil 2 true 'pb.State' false" },
    };

    /// <summary>
    /// Defaults reach a decoded table in two ways. use_default_metatable leaves the fields out and
    /// answers through the metatable, so t.b is 'bee' but rawget gives nil; a table supplied by a
    /// script therefore needs its own __index. use_default_values copies fields in: a was in the
    /// bytes and stays 1, b comes from the script's table, and flag is nil because that table lacks
    /// it, whatever the schema says. Setting returns the table that was there before, and after nil
    /// the next call builds one from the schema again. The '*array' metatable also goes on empty
    /// lists.
    /// </summary>
    public static TheoryData<string, string, string> Defaults => new()
    {
        { "pb.defaults gives one table a type, which use_default_metatable sets on decoded tables", """
            local d = pb.defaults 'p2.M'
            pb.option 'use_default_metatable'
            local t = pb.decode('p2.M', '')
            return show(d == pb.defaults 'p2.M', getmetatable(t) == d, t.b, t.flag, rawget(t, 'b'))
            """, "true true 'bee' true nil" },
        { "a table set with pb.defaults serves decoded tables, and nil drops it", """
            local mine = { b = 'mine' }
            mine.__index = mine
            local before = pb.defaults('p2.M', mine)
            pb.option 'use_default_metatable'
            local t = pb.decode('p2.M', '')
            local was = pb.defaults('p2.M', nil)
            return show(before, t.b, was == mine, pb.defaults('p2.M').b)
            """, "nil 'mine' true 'bee'" },
        { "use_default_values copies a default table the script set", """
            pb.defaults('p2.M', { b = 'set', a = 5 })
            pb.option 'use_default_values'
            local t = pb.decode('p2.M', '\8\1')
            return show(t.a, t.b, t.flag)
            """, "1 'set' nil" },
        { "'*array' and '*map' metatables go on decoded lists and maps", """
            local am, mm = { kind = 'array' }, { kind = 'map' }
            pb.defaults('*array', am) pb.defaults('*map', mm)
            local t = pb.decode('p3.Q', pb.encode('p3.Q', { tags = { 'a' }, counts = { x = 1 } }))
            local e = pb.decode('p3.Q', '')
            return show(getmetatable(t.tags) == am, getmetatable(t.counts) == mm, getmetatable(e.tags) == am, pb.defaults '*array' == am)
            """, "true true true true" },
    };

    /// <summary>
    /// pb.type returns full name, short name and kind; parentheses around a call keep the first
    /// result, while an unparenthesised last argument passes on all of them. The number from
    /// pb.load is how many bytes were read, both on success and on failure. In 0A 05 22 03 0A 05 41
    /// the innermost length claims 5 bytes where one is left, so the answer is false and 6. The
    /// loop over pb.types stops itself after two names because more types follow. pb.state(nil)
    /// takes even the descriptor types away, which is what reload brings back.
    /// </summary>
    public static TheoryData<string, string, string> SchemaQueries => new()
    {
        { "pb.types resumes after the name it is given", """
            local names = {}
            for name in pb.types(), nil, '.p2.Leaf' do names[#names + 1] = name if #names == 2 then break end end
            return show(names)
            """, "{'.p2.M','.p2.Sub'}" },
        { "pb.field answers an enum value by name or number",
            "return show(pb.field('p3.E', 'NEG'), pb.field('p3.E', 0))", "'NEG' 'ZERO' 0" },
        { "pb.fields walks an enum's values",
            "local out = {} for name, number in pb.fields 'p3.E' do out[#out + 1] = name .. '=' .. number end return show(out)", "{'ZERO=0','NEG=-1'}" },
        { "pb.typefmt goes from names to letters and back", """
            return show(pb.typefmt 'int32', pb.typefmt 'i', pb.typefmt 'string', pb.typefmt 't', pb.typefmt 'group',
              pb.typefmt 'varint', pb.typefmt '32bit', pb.typefmt 'p2.M', pb.typefmt 'p3.E', pb.typefmt 'q', pb.typefmt 'nonsense')
            """, "'i' 'int32' 't' 'string' 'g' 'v' 'd' 'message' 'v' '64bit' '!'" },
        { "pb.load answers the offset it read to", """
            local set = pb.encode('.google.protobuf.FileDescriptorSet', { file = { { name = 'a.proto', message_type = { { name = 'A' } } } } })
            local ok, n = pb.load(set)
            local cut, at = pb.load(set:sub(1, -2))
            return show(ok, n == #set, cut, at, pb.load(pb.fromhex '0A 05 22 03 0A 05 41'))
            """, "true true false 2 false 6" },
        { "a descriptor whose field has no name is refused; one with no type loads", """
            local function load(field)
              return (pb.load(pb.encode('.google.protobuf.FileDescriptorSet',
                { file = { { name = 'b.proto', message_type = { { name = 'B', field = { field } } } } } })))
            end
            return show(load { name = 'x', number = 1, type = 'TYPE_INT32' }, load { number = 1, type = 'TYPE_INT32' }, load { name = 'y', number = 1 })
            """, "true false true" },
        { "protoc.reload loads the descriptor types into a new state", """
            pb.state(nil)
            local none = pb.type '.google.protobuf.FileDescriptorSet'
            protoc.reload()
            return show(none, pb.type '.google.protobuf.FileDescriptorSet')
            """, "nil '.google.protobuf.FileDescriptorSet' 'FileDescriptorSet' 'message'" },
    };

    /// <summary>
    /// unknown_type may be a pattern: 'Ext.*' lets Ext.Thing through under its own name, but
    /// Missing does not match and W fails. A function gives the type and its kind instead. Without
    /// include_imports a message can refer to inc.I although pb has not loaded it. A field of E3
    /// decodes to 0 when absent, though the enum has no such value. A proto3 optional field gets a
    /// oneof of its own, here '_c', placed after the declared ones, and oneof_index counts from 0,
    /// hence 1. The group Part gives a field 'part' and a nested type 'Part'.
    /// </summary>
    public static TheoryData<string, string, string> Protoc => new()
    {
        { "a bool default may be given as a name", """
            protoc.new():load 'message D { optional bool on = 1 [default = true]; optional bool off = 2 [default=false]; }'
            local d = pb.defaults 'D'
            return show(d.on, d.off)
            """, "true false" },
        { "';' may be left out after a field or an import, and descriptor.proto is built in", """
            protoc.new():load('import "descriptor.proto" message N { optional int32 a = 1 optional google.protobuf.FileDescriptorSet set = 2 }', 'n.proto')
            return show((select(3, pb.field('N', 'set'))))
            """, "'.google.protobuf.FileDescriptorSet'" },
        { "packed maps, proto3 enums that start off zero and proto3 extension ranges are accepted", """
            protoc.new():load 'syntax = "proto3"; enum E3 { ONE = 1; } message R { map<string, int32> m = 1 [packed = true]; E3 e = 2; extensions 10 to 20; }'
            return show((pb.type 'R'), pb.decode('R', '').e)
            """, "'.R' 0" },
        { "unknown_import and unknown_type as true, a pattern or a function", """
            local q = protoc.new()
            q.unknown_import = true
            q.unknown_type = 'Ext.*'
            q:load 'import "nowhere.proto"; message U { optional Ext.Thing t = 1; }'
            local r = protoc.new()
            function r:unknown_type(name) return '.p2.Leaf', 'message' end
            r:load 'message V { optional Missing m = 1; }'
            local ok = pcall(q.load, q, 'message W { optional Missing m = 1; }')
            return show(select(3, pb.field('U', 't')), select(3, pb.field('V', 'm')), ok)
            """, "'.Ext.Thing' '.p2.Leaf' false" },
        { "an unknown_import function may answer with a parsed file", """
            local s = protoc.new()
            function s:unknown_import(name) return protoc.new():parse('package lib; message L { optional int32 v = 1; }', name) end
            s.include_imports = true
            s:load 'import "lib.proto"; message X { optional lib.L l = 1; }'
            return show(pb.decode('X', pb.encode('X', { l = { v = 4 } })).l.v)
            """, "4" },
        { "include_imports decides whether imports are loaded too", """
            local a = protoc.new()
            a:compile('package inc; message I { optional int32 v = 1; }', 'inc.proto')
            a:load('import "inc.proto"; message J { optional inc.I i = 1; }', 'j.proto')
            local without = pb.type 'inc.I'
            a.include_imports = true
            a:load('import "inc.proto"; message K { optional inc.I i = 1; }', 'k.proto')
            return show(without, (pb.type 'inc.I'))
            """, "nil '.inc.I'" },
        { "parse gives the file as a table, which loaded keeps", """
            local p = protoc.new()
            local t = p:parse('package pp; message P { repeated int32 v = 1 [packed=true]; }', 'pp.proto')
            local f = t.message_type[1].field[1]
            return show(t.name, t.package, t.message_type[1].name, f.label, f.options.packed, p.loaded['pp.proto'] == t)
            """, "'pp.proto' 'pp' 'P' 'LABEL_REPEATED' true true" },
        { "names resolve from the innermost scope outwards", """
            protoc.new():load [[package sc; message Outer { message In { optional int32 a = 1; } optional In x = 1;
              optional .sc.Outer.In y = 2; } message Other { optional Outer.In z = 1; }]]
            return show(select(3, pb.field('sc.Outer', 'x')), select(3, pb.field('sc.Outer', 'y')), (select(3, pb.field('sc.Other', 'z'))))
            """, "'.sc.Outer.In' '.sc.Outer.In' '.sc.Outer.In'" },
        { "groups, oneofs and proto3 optional fields come out as protoc makes them", """
            local t = protoc.new():parse([[syntax = "proto3"; message G { oneof pick { int32 a = 1; string b = 2; } optional int32 c = 3; }]], 'g.proto')
            local m = t.message_type[1]
            local g = protoc.new():parse('message H { optional group Part = 1 { optional int32 v = 2; } }', 'h.proto').message_type[1]
            return show(m.oneof_decl[1].name, m.oneof_decl[2].name, m.field[3].proto3_optional, m.field[3].oneof_index,
              g.field[1].name, g.field[1].type, g.nested_type[1].name)
            """, "'pick' '_c' true 1 'part' 'TYPE_GROUP' 'Part'" },
    };

    /// <summary>
    /// The texts are compared whole, so wording, offsets and columns are all fixed here. pcall puts
    /// the error second, hence select(2, ...). Offsets count from 1: in 18 10 'abc' the tag and the
    /// length take two bytes, so the missing data begins at offset 3. Byte 10 is field 1 with wire
    /// type 2, which does not fit an int32, and offset 2 is just after that tag. Columns count from
    /// 1 as well: in 'message F { map&lt;float' the key type starts at 17. For slice.leave the
    /// slice itself is argument 1.
    /// </summary>
    public static TheoryData<string, string, string> ErrorTexts => new()
    {
        { "bytes longer than the data", "return show(select(2, pcall(pb.decode, 'p2.M', '\\18\\10abc')))", "'unfinished bytes (len 10 at offset 3)'" },
        { "a text for an integer field",
            "return show(select(2, pcall(pb.encode, 'p2.M', { a = 'x' })))", "\"number expected for field 'a', got string\"" },
        { "a format letter that is none", "return show(select(2, pcall(buffer.pack, '!', 1)))", "\"bad argument #1 to 'pack' (invalid formater: '!')\"" },
        { "a wire type that does not fit the field, at the offset after the tag",
            "return show(select(2, pcall(pb.decode, 'p2.M', '\\10\\1a')))", "'type mismatch for field 'a' at offset 2, varint expected for type int32, got bytes'" },
        { "leaving levels never entered",
            "return show(select(2, pcall(slice.leave, slice.new('x'), 2)))", "\"bad argument #2 to 'leave' (level (2) exceed max level 1)\"" },
        { "a hook for a type not loaded",
            "return show(select(2, pcall(pb.hook, 'Nope', print)))", "\"bad argument #1 to 'hook' (type not found)\"" },
        { "protoc names the file, line and column",
            "return show(select(2, pcall(protoc.load, protoc.new(), 'message {', 'x.proto')))", "'x.proto:1:9: message name expected'" },
        { "a map key that cannot be one",
            "return show(select(2, pcall(protoc.load, protoc.new(), 'message F { map<float, int32> m = 1; }', 'f.proto')))", "\"f.proto:1:17: invalid map key type 'float'\"" },
        { "an import nobody has",
            "return show(select(2, pcall(protoc.load, protoc.new(), 'import \"gone.proto\";', 'i.proto')))", "\"i.proto: module 'gone.proto' not found\"" },
    };

    /// <summary>
    /// Every row runs as a test of its own, so one failing case does not hide those after it.
    /// MemberData looks the table up by name and needs it to be public and static.
    /// </summary>
    [Theory, MemberData(nameof(EncodeDecode))]
    public void EncodeAndDecode(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(Packing))]
    public void PackingMessagesAndWireValues(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(Slices))]
    public void SliceModule(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(Buffers))]
    public void BufferModule(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(Conv))]
    public void ConvModule(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(Hooks))]
    public void HooksAndStates(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(Defaults))]
    public void DefaultTables(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(SchemaQueries))]
    public void SchemaLoadingAndQueries(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(Protoc))]
    public void ProtocModule(string name, string chunk, string expected) => Check(name, chunk, expected);

    [Theory, MemberData(nameof(ErrorTexts))]
    public void ErrorTextsAndOffsets(string name, string chunk, string expected) => Check(name, chunk, expected);

    /// <summary>
    /// The name takes no part in the comparison; it labels the row in the test results.
    /// </summary>
    static void Check(string name, string chunk, string expected)
    {
        Assert.NotEmpty(name);
        // Rows may be written with double quotes around a text that itself holds single ones,
        // while show prints only single quotes. Just the expected side is converted, so a result
        // with a double quote in it cannot match.
        Assert.Equal(expected.Replace('"', '\''), Run(chunk));
    }
}
