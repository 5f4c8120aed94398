using StoryHost.Script;
using Storyhost.Test;

namespace StoryHost.Tests.Script.Proto;

/// <summary>The protoc module: .proto text compiled in the script environment, without files.</summary>
public class ProtocTests
{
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
