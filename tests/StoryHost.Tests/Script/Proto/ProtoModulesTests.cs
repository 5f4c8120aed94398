/*
 * Runs Lua chunks through a script environment and compares the values they return with C# arrays,
 * to check how the protocol-buffer modules load, answer questions about types and report errors.
 * Most tests build their own ProtoFixture, whose constructor adds the modules, sets the global FDS
 * and, unless told otherwise, loads it, so chunks can use pb at once. Two tests build their
 * environment another way, to reach the modules from a coroutine or through the resource manager.
 * Failures are either caught in Lua with pcall and returned, or left to surface as
 * LuaScriptException.
 */
using StoryHost.Script;
using StoryHost.Script.Proto;

namespace StoryHost.Tests.Script.Proto;

/// <summary>The modules as scripts reach them: require, loading and asking about types, and the errors scripts see.</summary>
public class ProtoModulesTests
{
    [Fact]
    public void EachNameGivesItsModuleAndTheyShareOneStatePerEnvironment()
    {
        // The parentheses round pb.type cut its several results to the full name, which carries a
        // leading dot though the question had none. The second environment skips loading while the
        // first is still alive, so a null there shows that loaded types do not leak across
        // environments.
        using var f = new ProtoFixture();
        var r = f.Env.DoString("""
            local pb, buffer, slice, conv, io = require 'proto', require 'proto.buffer', require 'proto.slice',
              require 'proto.conv', require 'proto.io'
            return pb == require 'proto', type(pb.encode), type(buffer.pack), type(slice.unpack), type(conv.encode_sint32),
              type(io.read), pb.pack('v', 300) == buffer.pack('v', 300), (pb.type('storyhost.test.Node'))
            """);
        Assert.Equal(new object?[] { true, "function", "function", "function", "function", "function", true, ".storyhost.test.Node" }, r);

        using var other = new ProtoFixture(load: false);
        Assert.Null(other.Eval("pb.type('storyhost.test.Node')"));
    }

    [Fact]
    public void RequiringProtocLoadsTheDescriptorTypes()
    {
        // FDS is set even when it is not loaded, so it can be decoded as plain data here. The type
        // is asked for before and after the require, because only the change from nil to a name
        // shows that protoc brought it in.
        using var f = new ProtoFixture(load: false);
        var r = f.Env.DoString("""
            local before = pb.type '.google.protobuf.FileDescriptorSet'
            require 'protoc'
            local set = pb.decode('.google.protobuf.FileDescriptorSet', FDS)
            return before, (pb.type '.google.protobuf.FileDescriptorSet'), #set.file > 0
            """);
        Assert.Equal(new object?[] { null, ".google.protobuf.FileDescriptorSet", true }, r);
    }

    [Fact]
    public void ModulesOpenAndWorkInsideCoroutines()
    {
        // Built by hand because the fixture requires 'proto' on the main thread, whereas here the
        // first require has to happen inside the coroutine.
        using var env = new LuaEnv(BindingFixtures.Config);
        ProtoModules.AddTo(env);
        env.Global.Set("FDS", ProtoFixture.DescriptorSet);
        var r = env.DoString("""
            local co = coroutine.wrap(function()
              local pb = require 'proto'
              assert(pb.load(FDS))
              local bytes = pb.encode('storyhost.test.Inner', { name = 'co' })
              coroutine.yield(#bytes)
              local ok = pcall(pb.decode, 'storyhost.test.Inner', '\8')
              return pb.decode('storyhost.test.Inner', bytes).name, ok
            end)
            local n = co()
            return n, co()
            """);
        // Four bytes are tag, length 2, 'c' and 'o'. The second resume comes last in the return
        // list, so both of its values are kept; false is the pcall on a lone tag byte, caught
        // without ending the coroutine.
        Assert.Equal(new object?[] { 4L, "co", false }, r);
    }

    [Fact]
    public void TheResourceManagersEnvironmentOffersEveryModule()
    {
        // A module that cannot be found makes require raise out of DoString, while one that gives
        // something other than a table is missing from the joined names.
        using var h = new StoryHost.Tests.Content.ResourceHarness();
        var rm = h.Create();
        rm.StartManager();
        var r = rm.Lua.DoString("""
            local names = {}
            for _, m in ipairs({ 'proto', 'proto.io', 'proto.buffer', 'proto.slice', 'proto.conv', 'protoc' }) do
              if type(require(m)) == 'table' then names[#names + 1] = m end
            end
            return table.concat(names, ',')
            """);
        Assert.Equal("proto,proto.io,proto.buffer,proto.slice,proto.conv,protoc", r[0]);
    }

    [Fact]
    public void TypesFieldsAndEnumsAnswerLikeTheLibrary()
    {
        // Unknown names differ by function: pb.type returns no value at all, hence the count 0,
        // while pb.enum gives nil for the number 9. The closing pb.type is last in the list, so
        // its full name, short name and kind all come through.
        using var f = new ProtoFixture();
        var r = f.Env.DoString("""
            local n = 0
            for name, base, kind in pb.types() do if name == '.storyhost.test.Shapes.CountsEntry' then n = kind end end
            local fields = {}
            for name, number in pb.fields 'storyhost.test.Inner' do fields[#fields + 1] = name .. number end
            return n, table.concat(fields, ','), select('#', pb.type 'Nope'), pb.enum('storyhost.test.Color', 'DARK'),
              pb.enum('.storyhost.test.Color', 2), pb.enum('storyhost.test.Color', 9), pb.type 'storyhost.test.Color'
            """);
        Assert.Equal(new object?[] { "map", "name1,values2", 0L, -1L, "BLUE", null, ".storyhost.test.Color", "Color", "enum" }, r);

        // A field of a oneof gives seven values, the last two being the oneof's name and index.
        // The lookup by number below stops after the label, with the default 'B' before it.
        Assert.Equal(new object?[] { "text", 8L, "string", null, "optional", "choice", 0L },
            f.Env.DoString("return pb.field('storyhost.test.Shapes', 'text')"));
        Assert.Equal(new object?[] { "kind", 3L, ".storyhost.legacy.Old.Kind", "B", "optional" },
            f.Env.DoString("return pb.field('storyhost.legacy.Old', 3)"));
        // In mid-list select(5, ...) is cut to one value, the label, so oneof details could not
        // shift the results. The final 0 means an unknown field returns nothing, not nil.
        Assert.Equal(new object?[] { "packed", "repeated", "packed", "repeated", 0L },
            f.Env.DoString("""
                return select(5, pb.field('storyhost.test.Shapes', 'packed')), select(5, pb.field('storyhost.test.Shapes', 'unpacked')),
                  select(5, pb.field('storyhost.legacy.Old', 'tight')), select(5, pb.field('storyhost.legacy.Old', 'plain')),
                  select('#', pb.field('storyhost.test.Shapes', 'nope'))
                """));
    }

    [Fact]
    public void LoadAndClear()
    {
        // The bad input is tag 0A followed by a length byte C8 whose continuation bit promises
        // another byte, so load returns false and an offset instead of raising. Types loaded
        // earlier survive that, and clearing one name leaves the others, until pb.clear() without
        // arguments drops them and a new load restores them.
        using var f = new ProtoFixture();
        var r = f.Env.DoString("""
            local ok, pos = pb.load '\10\200'
            pb.clear 'storyhost.test.Node'
            local gone = pb.type 'storyhost.test.Node'
            local kept = pb.type 'storyhost.test.Inner'
            pb.clear()
            local again = pb.type 'storyhost.test.Inner'
            local reloaded = pb.load(FDS)
            return ok, math.type(pos), gone, kept, again, reloaded, (pb.type 'storyhost.test.Node')
            """);
        Assert.Equal(new object?[] { false, "integer", null, ".storyhost.test.Inner", null, true, ".storyhost.test.Node" }, r);
    }

    /// <summary>
    /// Offsets count from 1. In 72 05 61 62 the tag is field 14 with a length, the 5 sits at offset
    /// 2, and the bytes should start at offset 3, where only two are left. The second row's varint
    /// runs to eleven bytes, one more than 64 bits can need. 0A and 0D are both field 1, with the
    /// wire types for bytes and 32 bits in place of a varint.
    /// </summary>
    public static TheoryData<string, string> BadBytes => new()
    {
        { "08", "invalid varint value at offset 2" },
        { "08 FF FF FF FF FF FF FF FF FF FF 01", "invalid varint" },
        { "72 05 61 62", "unfinished bytes (len 5 at offset 3)" },
        { "0A 01 61", "type mismatch for field 'i32' at offset 2, varint expected for type int32, got bytes" },
        { "0D 01 02 03 04", "type mismatch for field 'i32' at offset 2, varint expected for type int32, got 32bit" },
        { "3D 01 02", "invalid fixed32 value" },
    };

    [Theory, MemberData(nameof(BadBytes))]
    public void MalformedBytesRaiseALuaErrorAndTheStateGoesOn(string hex, string message)
    {
        using var f = new ProtoFixture();
        var r = f.Env.DoString($"return pcall(pb.decode, 'storyhost.test.Scalars', pb.fromhex '{hex}')");
        Assert.Equal(false, r[0]);
        Assert.Contains(message, (string)r[1]!);
        // Uses the same environment after the error, so a decoder left half way through would show
        // up here.
        Assert.Equal(150L, f.Eval("pb.decode('storyhost.test.Scalars', pb.encode('storyhost.test.Scalars', { i32 = 150 })).i32"));
    }

    [Fact]
    public void DamagedBytesGiveEitherATableOrAPlainError()
    {
        // The fixed seed repeats the damage from run to run: one to four overwritten bytes and, in
        // about three of ten rounds, a cut that leaves at least one byte. An error text containing
        // 'Exception' counts as a host exception leaking into the script, and the first is
        // returned to be read on failure. Requiring decoded > 0 keeps the test from passing when
        // every input is refused.
        using var f = new ProtoFixture();
        var r = f.Env.DoString("""
            math.randomseed(7)
            local base = pb.encode('storyhost.test.Shapes', { inner = { name = '内', values = { 1, 2 } }, inners = { { name = 'x' } },
              packed = { 1, 300, -1 }, unpacked = { 5 }, counts = { a = 1 }, by_id = { [7] = { name = 'b' } }, text = 't',
              colors = { 'BLUE' }, zig = { -5 }, ratios = { 0.5 } })
            local decoded, odd = 0, {}
            for i = 1, 3000 do
              local b = { base:byte(1, -1) }
              for _ = 1, math.random(1, 4) do b[math.random(#b)] = math.random(0, 255) end
              local s = string.char(table.unpack(b))
              if math.random() < 0.3 then s = s:sub(1, math.random(#s)) end
              local ok, err = pcall(pb.decode, 'storyhost.test.Shapes', s)
              if ok then decoded = decoded + 1 elseif tostring(err):find('Exception') then odd[#odd + 1] = err end
            end
            return #odd, odd[1], decoded > 0
            """);
        Assert.Equal(new object?[] { 0L, null, true }, r);
    }

    [Fact]
    public void DeepNestingIsRefusedEitherWay()
    {
        // The table contains itself, so encoding it would never end without a depth limit. On the
        // decoding side 0x12 is field 2 with a length prefix, and 's' writes the length of what
        // has been built so far.
        using var f = new ProtoFixture();
        var e = Assert.Throws<LuaScriptException>(() => f.Env.DoString("local t = { value = 1 } t.next = t pb.encode('storyhost.test.Node', t)"));
        Assert.Contains("nesting too deep", e.Message);

        // 150 nested length prefixes, built from the inside out
        var r = f.Env.DoString("""
            local s = ''
            for i = 1, 150 do s = pb.pack('vs', 0x12, s) end
            return pcall(pb.decode, 'storyhost.test.Node', s)
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("nesting too deep", (string)r[1]!);
    }

    public static TheoryData<string, string> BadTables => new()
    {
        { "pb.encode('Nope', {})", "bad argument #1 to 'encode' (type 'Nope' does not exists)" },
        { "pb.decode('Nope', '')", "bad argument #1 to 'decode' (type 'Nope' does not exists)" },
        { "pb.encode('storyhost.test.Scalars', 5)", "bad argument #2 to 'encode' (table expected, got number)" },
        { "pb.encode('storyhost.test.Scalars', { i32 = 'x' })", "number expected for field 'i32', got string" },
        { "pb.encode('storyhost.test.Scalars', { i32 = 1.5 })", "number expected for field 'i32', got number" },
        { "pb.encode('storyhost.test.Scalars', { s = {} })", "string expected for field 's', got table" },
        { "pb.encode('storyhost.test.Scalars', { color = 'PINK' })", "can not encode unknown enum 'PINK' at field 'color'" },
        { "pb.encode('storyhost.test.Shapes', { inner = 3 })", "table expected for field 'inner', got number" },
        { "pb.encode('storyhost.test.Shapes', { packed = { 1, 'two' } })", "number expected for field 'packed', got string" },
        { "pb.encode('storyhost.test.Shapes', { packed = 1 })", "table expected at field 'packed', got number" },
        { "pb.option 'nope'", "bad argument #1 to 'option' (invalid option 'nope')" },
    };

    [Theory, MemberData(nameof(BadTables))]
    public void BadArgumentsRaiseInTheCallingScript(string call, string message)
    {
        using var f = new ProtoFixture();
        var e = Assert.Throws<LuaScriptException>(() => f.Env.DoString(call, "caller"));
        Assert.Contains("[string \"caller\"]:1: " + message, e.Message);
    }

    [Fact]
    public void NoFileAccess()
    {
        // A pcall in mid-list is cut to its status, but the last one also returns its message.
        // That is why the first seven values are compared as a whole and r[7] on its own.
        using var f = new ProtoFixture();
        var r = f.Env.DoString("local io = require 'proto.io' local a, b = io.read('/etc/passwd') local c, d = pb.loadfile('/etc/passwd') "
            + "local e = io.dump('/tmp/x', 'data') local w = io.write('to stdout') "
            + "return a, b, c, d ~= nil, e, w, pcall(require, 'proto.unsafe'), pcall(require, 'pb.unsafe')");
        Assert.Equal(new object?[] { null, "proto.io: scripts have no file access", null, true, null, null, false }, r.Take(7));
        Assert.Equal(false, r[7]); // nor the library's module that reads memory at addresses
    }
}
