using Google.Protobuf;
using StoryHost.Script;
using StoryHost.Script.Proto;

namespace StoryHost.Tests.Script.Proto;

/// <summary>A script environment with the protocol-buffer modules and the fixtures' descriptor set loaded as
/// <c>pb</c>; the fixture messages' own classes serve as the reference encoder.</summary>
public sealed class ProtoFixture : IDisposable
{
    public static readonly byte[] DescriptorSet = ReadDescriptorSet();

    public readonly LuaEnv Env = new(BindingFixtures.Config);

    public ProtoFixture(bool load = true)
    {
        ProtoModules.AddTo(Env);
        Env.Global.Set("FDS", DescriptorSet);
        Env.DoString("pb = require 'proto'" + (load ? "; assert(pb.load(FDS))" : ""));
    }

    static byte[] ReadDescriptorSet()
    {
        using var s = typeof(ProtoFixture).Assembly.GetManifestResourceStream("fixtures.pb")!;
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public object? Eval(string expression) => Env.DoString("return " + expression).FirstOrDefault();

    public static string Hex(IMessage m) => Hex(m.ToByteArray());

    public static string Hex(byte[] b) => string.Join(" ", b.Select(x => x.ToString("X2")));

    /// <summary>The Lua text of a string literal holding these bytes.</summary>
    public static string LuaBytes(byte[] b) => "pb.fromhex('" + Hex(b) + "')";

    public void Dispose() => Env.Dispose();
}
