using System.Text;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Script;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Script;

/// <summary>A script that never returns is stopped by a Lua error after the call limit, and the game goes on.</summary>
public class RunawayScriptTests : IDisposable
{
    readonly TestEngine _t = new();
    readonly LuaEnv _env = new(GameSurface.Config) { CallTimeLimit = TimeSpan.FromMilliseconds(150) };
    readonly Dictionary<string, string> _modules = [];

    public RunawayScriptTests()
    {
        Engine.Current.AddService(new ScriptHost
        {
            Environment = () => _env,
            Loader = (ref string path) => _modules.TryGetValue(path, out var s) ? Encoding.UTF8.GetBytes(s) : null,
        });
    }

    public void Dispose()
    {
        _env.Dispose();
        _t.Dispose();
    }

    [Theory]
    [InlineData("while true do end")]
    [InlineData("local function spin() while true do end end spin()")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    [InlineData("local co = coroutine.create(function() while true do end end) local ok, e = coroutine.resume(co) error(e, 0)")]
    public void ChunkIsStoppedWithItsTracebackAndTheEnvironmentStaysUsable(string chunk)
    {
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString(chunk, "@runaway.lua"));
        Assert.Contains("script stopped: one call from the game ran longer than 0.15 s", e.Message);
        Assert.Contains("runaway.lua:1:", e.Message);
        Assert.Equal(3L, _env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void ARunawayUpdateIsStoppedEveryFrameWhileTheFrameLoopGoesOn()
    {
        _modules["spinner"] = "_G.frames = 0 function update() _G.frames = frames + 1 if frames == 2 then while true do end end end";
        var go = new GameObject("spinner");
        go.AddComponent<LuaBehaviour>().Init("spinner");
        var routine = go.AddComponent<GameBehaviour>();
        _env.Global.Set("host", routine);
        _env.DoString("resumed = 0 host:StartCoroutine(function() while true do resumed = resumed + 1 coroutine.yield() end end)");

        _t.Steps(4);

        Assert.Equal(4L, _env.Global.Get("frames"));
        Assert.True(_env.Global.Get("resumed") is long n && n >= 4);
        Assert.Single(_t.Log, l => l.Type == LogType.Exception && l.Message.Contains("script stopped") && l.Message.Contains("stack traceback"));
    }

    [Fact]
    public void ARunawayRoutineIsStopped()
    {
        var host = new GameObject("host").AddComponent<GameBehaviour>();
        _env.Global.Set("host", host);
        _env.DoString("host:StartCoroutine(function() coroutine.yield() while true do end end)");
        _t.Steps(3);
        Assert.Contains(_t.Log, l => l.Type == LogType.Exception && l.Message.Contains("script stopped"));
    }

    [Fact]
    public void NoLimitLetsLongCallsFinish()
    {
        _env.CallTimeLimit = TimeSpan.Zero;
        Assert.Equal(3_000_000L, _env.DoString("local n = 0 for i = 1, 3000000 do n = n + 1 end return n")[0]);
    }
}
