/*
 * Compiles .proto text with the Lua protoc module and checks the resulting types, its handling of
 * imports and its errors. The fixtures are created with load: false, so the message types come
 * from the texts compiled in the scripts, which pb.encode and pb.decode can use straight after a
 * load. Broken input must end in an error that names the .proto text, including randomly damaged
 * and very deeply nested text.
 */
using StoryHost.Script;
using Storyhost.Test;

namespace StoryHost.Tests.Script.Proto;

/// <summary>The protoc module: .proto text compiled in the script environment, without files.</summary>
public class ProtocTests
{
    /// <summary>
    /// The generated Inner class serves as the reference: equal bytes mean that field numbers,
    /// types and the proto3 default of packed number lists were all taken correctly from the text.
    /// </summary>
    [Fact]
    public void CompiledTextEncodesAsTheReferenceClassesDo()
    {
        using var f = new ProtoFixture(load: false);
        // the same declarations as the fixture's Inner, compiled from text here
        var hex = f.Env.DoString("""
            local protoc = require 'protoc'
            assert(protoc:load([[
              syntax = "proto3";
              package storyhost.test;
              message Inner { string name = 1; repeated int32 values = 2; }
            ]], "inner.proto"))
            return pb.tohex(pb.encode('storyhost.test.Inner', { name = '名字', values = { 1, -1 } }))
            """)[0];
        Assert.Equal(ProtoFixture.Hex(new Inner { Name = "名字", Values = { 1, -1 } }), hex);
    }

    /// <summary>
    /// The item text has to be loaded before the bag text, because its import is resolved by the
    /// name given to the earlier load. The timestamp import works although the script never loads a
    /// text for it.
    /// </summary>
    [Fact]
    public void ImportsComeFromTextsCompiledBefore()
    {
        using var f = new ProtoFixture(load: false);
        var r = f.Env.DoString("""
            local p = require('protoc').new()
            p.include_imports = true
            p:load('syntax = "proto3"; package a; message Item { int32 id = 1; }', 'item.proto')
            p:load([[syntax = "proto3"; package b; import "item.proto"; import "google/protobuf/timestamp.proto";
                     message Bag { repeated a.Item items = 1; map<string, a.Item> named = 2; google.protobuf.Timestamp at = 3; }]], 'bag.proto')
            local t = pb.decode('b.Bag', pb.encode('b.Bag', { items = { { id = 3 } }, named = { x = { id = 4 } }, at = { seconds = 9 } }))
            return t.items[1].id, t.named.x.id, t.at.seconds
            """);
        Assert.Equal(new object?[] { 3L, 4L, 9L }, r);
    }

    /// <summary>
    /// Damages a text that uses many proto2 features 1500 times, with one to four random bytes
    /// overwritten or inserted each time. The fixed seed makes a failure repeatable. A damaged text
    /// may still compile; if it doesn't, the error must begin with the file name f.proto.
    /// </summary>
    [Fact]
    public void DamagedTextGivesAPlacedErrorAndNothingWorse()
    {
        using var f = new ProtoFixture(load: false);
        var r = f.Env.DoString("""
            local protoc = require 'protoc'
            local base = [[syntax = "proto2"; package d; import "google/protobuf/timestamp.proto";
              message Outer { reserved 5, 8 to 10; enum Kind { A = 0; C = -2; } optional Kind kind = 1 [default = C];
                optional bytes raw = 7 [default = "\001\x02z"]; oneof pick { int32 a = 11; Inner b = 12; }
                message Inner { required string s = 1; } optional google.protobuf.Timestamp at = 13;
                map<int64, Inner> m = 14; optional group G = 15 { optional int32 x = 16; } extensions 100 to max; }
              service Svc { rpc Get (Outer) returns (stream Outer.Inner); } extend Outer { optional string tag = 200; }]]
            math.randomseed(11)
            local chars, odd, failed = '{}[]();=<>,."/*-+ \nabz019_', {}, 0
            for i = 1, 1500 do
              local b = { base:byte(1, -1) }
              for _ = 1, math.random(1, 4) do
                local k, c = math.random(#b), chars:byte(math.random(#chars))
                if math.random(2) == 1 then b[k] = c else table.insert(b, k, c) end
              end
              local ok, err = pcall(protoc.compile, protoc.new(), string.char(table.unpack(b)), 'f.proto')
              if not ok then
                failed = failed + 1
                if not tostring(err):find('^f%.proto') then odd[#odd + 1] = err end
              end
            end
            local deep = string.rep('message A { ', 5000) .. string.rep('}', 5000)
            return #odd, odd[1], failed > 0, select(2, pcall(protoc.compile, protoc.new(), deep, 'deep.proto'))
            """);
        // No error without the file name, hence no first example of one, and at least one failure.
        // That last check matters: if every damaged text compiled, the other two would hold
        // without testing anything.
        Assert.Equal(new object?[] { 0L, null, true }, r.Take(3));
        // Five thousand nested messages must meet the compiler's own depth limit and not exhaust
        // the stack.
        Assert.Contains("messages nested too deep", (string)r[3]!);
    }

    /// <summary>
    /// Compiler errors must carry both the detail from the .proto side and the place in the calling
    /// script.
    /// </summary>
    [Theory]
    [InlineData("p:load('message {', 'broken.proto')", "broken.proto:1:")]
    [InlineData("p:load('syntax = \"proto3\"; import \"missing.proto\"; message M { Missing m = 1; }', 'm.proto')", "missing.proto")]
    // a file beside the running tests: imports never read the disk
    [InlineData("p:load('syntax = \"proto3\"; import \"StoryHost.Tests.deps.json\";', 'disk.proto')", "module 'StoryHost.Tests.deps.json' not found")]
    [InlineData("p:addpath('/etc')", "no file access")]
    public void ErrorsReachTheScript(string call, string message)
    {
        using var f = new ProtoFixture(load: false);
        var e = Assert.Throws<LuaScriptException>(() => f.Env.DoString("local p = require('protoc').new()\n" + call, "caller"));
        Assert.Contains(message, e.Message);
        Assert.Contains("[string \"caller\"]:2:", e.Message);
    }
}
