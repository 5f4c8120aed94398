/*
 * Runs scripts that loop, hoard memory or wait for ever and checks that the host regains control
 * and can keep using the same Lua environment. Each test gets a fresh TestEngine and a LuaEnv with
 * a short call limit; the constructor registers a ScriptHost that serves this environment and the
 * modules in a dictionary. Some tests call DoString directly and expect an exception, while others
 * step frames and look for the error in the engine's log. Memory tests raise or clear the time
 * limit where it would otherwise strike first.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Script;
using StoryHost.Tests.Cli;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Script;

/// <summary>A script that never returns is stopped by a Lua error after the call limit, and the game goes on.</summary>
public class RunawayScriptTests : IDisposable
{
    readonly TestEngine _t = new();
    /// <summary>
    /// 150 ms is the "0.15 s" that the expected messages quote, so the two must change together.
    /// </summary>
    readonly LuaEnv _env = new(GameSurface.Config) { CallTimeLimit = TimeSpan.FromMilliseconds(150) };
    /// <summary>
    /// Module sources by path. The loader looks here at the time of the request, so a test can add
    /// a module after construction, as long as it does so before Init.
    /// </summary>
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

    /// <summary>
    /// Each chunk could escape a simple stop in its own way. The third catches the error and loops
    /// again, so one error inside the pcall is not enough; the coroutine cases run on another Lua
    /// thread, and one passes the caught error on by hand.
    /// </summary>
    [Theory]
    [InlineData("while true do end")]
    [InlineData("local function spin() while true do end end spin()")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    [InlineData("local co = coroutine.create(function() while true do end end) local ok, e = coroutine.resume(co) error(e, 0)")]
    // message handlers: the hook's error runs the handler inside the hook, where hooks are off
    [InlineData("xpcall(function() while true do end end, function(m) while true do end end)")]
    [InlineData("xpcall(function() error('x') end, function(m) while true do end end)")]
    public void ChunkIsStoppedWithItsTracebackAndTheEnvironmentStaysUsable(string chunk)
    {
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString(chunk, "@runaway.lua"));
        Assert.Contains("script stopped: one call from the game ran longer than 0.15 s", e.Message);
        Assert.Contains("runaway.lua:1:", e.Message);
        // The next call starts with a fresh time allowance and a working state.
        Assert.Equal(3L, _env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void ARunawayUpdateIsStoppedEveryFrameWhileTheFrameLoopGoesOn()
    {
        // Only the second update loops, and it counts itself first. Four steps therefore give
        // frames = 4 and a single logged exception, which also shows that update is still called
        // after being stopped.
        _modules["spinner"] = "_G.frames = 0 function update() _G.frames = frames + 1 if frames == 2 then while true do end end end";
        var go = new GameObject("spinner");
        go.AddComponent<LuaBehaviour>().Init("spinner");
        var routine = go.AddComponent<GameBehaviour>();
        _env.Global.Set("host", routine);
        _env.DoString("resumed = 0 host:StartCoroutine(function() while true do resumed = resumed + 1 coroutine.yield() end end)");

        _t.Steps(4);

        Assert.Equal(4L, _env.Global.Get("frames"));
        // A lower bound, so the test does not depend on whether the routine first runs at
        // StartCoroutine or at the first step.
        Assert.True(_env.Global.Get("resumed") is long n && n >= 4);
        Assert.Single(_t.Log, l => l.Type == LogType.Exception && l.Message.Contains("script stopped") && l.Message.Contains("stack traceback"));
    }

    [Fact]
    public void ARunawayRoutineIsStopped()
    {
        var host = new GameObject("host").AddComponent<GameBehaviour>();
        _env.Global.Set("host", host);
        // The yield comes first so that the endless loop runs when the routine is resumed, not in
        // its first stretch.
        _env.DoString("host:StartCoroutine(function() coroutine.yield() while true do end end)");
        _t.Steps(3);
        Assert.Contains(_t.Log, l => l.Type == LogType.Exception && l.Message.Contains("script stopped"));
    }

    [Fact]
    public void NoStoppedCoroutineStaysWatchedAfterACollection()
    {
        // Each round leaves a stopped coroutine behind with nothing holding it. After the
        // collections the watchdog must list just the main thread, and the last call shows that
        // this thread is still guarded.
        for (int i = 0; i < 5; i++)
            Assert.Throws<LuaScriptException>(() => _env.DoString("coroutine.resume(coroutine.create(function() while true do end end))"));
        _env.DoString("collectgarbage() collectgarbage()");
        Assert.Equal([_env.Binding.MainL], _env.Binding.Watchdog.Threads);
        Assert.Throws<LuaScriptException>(() => _env.DoString("while true do end"));
    }

    [Fact]
    public void ResumeKeepsItsResultsAndErrors()
    {
        // The first resume yields 1 + 2 = 3 and "y"; the second returns 5 * 2 = 10 and a nil.
        // two.n must be 3, so the trailing nil is counted. The error value must be the same table
        // e, not a copy or a string.
        var r = _env.DoString("""
            local co = coroutine.create(function(a, b) local c = coroutine.yield(a + b, "y") return c * 2, nil end)
            local out = { coroutine.resume(co, 1, 2) }
            local two = table.pack(coroutine.resume(co, 5))
            local dead = { coroutine.resume(co) }
            local e = {}
            local failed = { coroutine.resume(coroutine.create(function() error(e) end)) }
            local self = { coroutine.resume(coroutine.running()) }
            return out[1], out[2], out[3], two.n, two[2], dead[2], failed[2] == e, self[2], select("#", coroutine.resume(co))
            """);
        Assert.Equal(new object?[] { true, 3L, "y", 3L, 10L, "cannot resume dead coroutine", true, "cannot resume non-suspended coroutine", 2L }, r);
        Assert.Equal([_env.Binding.MainL], _env.Binding.Watchdog.Threads);
    }

    [Fact]
    public void ScriptsCannotSetFinalizers()
    {
        // The refusal comes from setmetatable, before collectgarbage is reached, so the looping
        // finalizer never runs.
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("setmetatable({}, { __gc = function() while true do end end }) collectgarbage()", "@gc.lua"));
        Assert.Contains("gc.lua:1: setmetatable: scripts cannot set a '__gc' finalizer", e.Message);
        // a field added later does not make the object finalized
        Assert.Null(_env.DoString("local mt = {} local t = setmetatable({}, mt) mt.__gc = function() ran = true end t = nil collectgarbage() collectgarbage() return ran")[0]);
        Assert.Equal("t", _env.DoString("return getmetatable(setmetatable({}, { __index = { k = 't' } })).__index.k")[0]);
    }

    /// <summary>
    /// Three ways to fill memory: one growing table, a string doubled 28 times to 256 MiB, and
    /// millions of small tables.
    /// </summary>
    [Theory]
    [InlineData("local t = {} for i = 1, 2e7 do t[i] = i end")]
    [InlineData("local s = 'x' for i = 1, 28 do s = s .. s end")]
    [InlineData("local t = {} for i = 1, 4e6 do t[i] = { i } end")]
    public void PastTheMemoryLimitAScriptGetsLuasOwnErrorAndTheHostPlaysOn(string chunk)
    {
        // Long enough that the memory limit is met before the time limit.
        _env.CallTimeLimit = TimeSpan.FromSeconds(60);
        const long limit = 64 << 20;
        _env.MemoryLimit = limit;
        var r = _env.DoString($"local ok, e = pcall(function() {chunk} end) return ok, e");
        Assert.Equal(new object?[] { false, "not enough memory" }, r);
        // The peak may pass the 64 MiB limit by at most 1 MiB.
        Assert.InRange(_env.MemoryUse.Peak, 0, limit + (1 << 20));
        Assert.Equal(3L, _env.DoString("return 1 + 2")[0]);
        // Without the pcall the same failure reaches the host as an exception.
        Assert.Throws<LuaScriptException>(() => _env.DoString(chunk));
        Assert.Equal("ok", _env.DoString("return ('o') .. 'k'")[0]);
    }

    [Fact]
    public void WhatTheHostMakesPastTheLimitStopsTheScriptAtItsNextInstruction()
    {
        _env.CallTimeLimit = TimeSpan.FromSeconds(60);
        _env.MemoryLimit = 32 << 20;
        // Here the host creates the big strings, not Lua code. Base64 grows the text by a third
        // each round, so 1 MiB passes 32 MiB by the 13th round at the latest, and the loop's pcall
        // gets the ordinary memory error.
        var r = _env.DoString("""
            local ok, e = pcall(function()
              local s = string.rep("x", 1 << 20)
              for i = 1, 16 do s = native.NetworkUtil.Base64Encode(s) end
            end)
            return ok, e
            """);
        Assert.Equal(new object?[] { false, "not enough memory" }, r);
        Assert.Equal(3L, _env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void MemoryTheHostAsksForPastTheLimitIsServed()
    {
        _env.MemoryLimit = 32 << 20;
        // fills the state to the limit and keeps what it took
        _env.DoString("keep = {} pcall(function() for i = 1, 1e8 do keep[i] = i end end)");
        // With the state already full, the host must still be able to push 1 MiB and read it back
        // unchanged.
        var big = new string('n', 1 << 20);
        _env.Global.Set("big", big);
        Assert.Equal(big, _env.Global.Get("big"));
    }

    [Fact]
    public void AScriptsHttpGetToASilentServerEndsWithTheCallLimit()
    {
        // Port 0 lets the system choose a free port. Connections are never accepted or answered,
        // so the request can only wait.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        // the wait ends at the limit: the call returns "", or the hook stops the script right after it
        object? answer;
        try { answer = _env.DoString($"return native.SDKToolsGather.HttpGet('http://127.0.0.1:{port}/slow', 'token=1')", "@http.lua")[0]; }
        catch (LuaScriptException e) when (e.Message.Contains("script stopped: one call from the game ran longer than 0.15 s")) { answer = ""; }
        Assert.Equal("", answer);
        Assert.True(_t.Logged(LogType.Error, $"HttpGet http://127.0.0.1:{port}/slow: no answer within the script's call limit"));
        // The request's parameters must stay out of the log, even though its address is reported.
        Assert.DoesNotContain(_t.Log, l => l.Message.Contains("token=1"));
    }

    [Fact]
    public void APatternThatBacktracksForEverEndsTheRunWithOneLine()
    {
        using var cli = new CliHarness();
        // There is no 'b' to find, so the four lazy parts try split after split of 20,000 letters.
        // All of it happens inside one library call, where no Lua instruction runs for a hook to
        // interrupt, so the whole run has to end; it is therefore started as a separate program.
        File.WriteAllText(cli.PathOf("runaway.lua"), "print(string.rep('a', 20000):find('.-.-.-.-b'))");
        var (code, output) = CliHarness.StartProgram(null, "lua", "--set", "script_time_limit=0.2", "--data", cli.PathOf("data"),
            "--content", ContentLoader.BuiltInSample, cli.PathOf("runaway.lua"));
        Assert.Equal(1, code);
        Assert.Single(output.Split('\n'), l => l.Contains("script stopped the game: runaway.lua:1: the call of 'find' ran past the 0.2 s call limit inside the Lua library") && l.EndsWith("; the run ends"));
    }

    [Fact]
    public void NoLimitLetsLongCallsFinish()
    {
        // Zero means no limit, not an immediate stop.
        _env.CallTimeLimit = TimeSpan.Zero;
        Assert.Equal(3_000_000L, _env.DoString("local n = 0 for i = 1, 3000000 do n = n + 1 end return n")[0]);
    }
}
