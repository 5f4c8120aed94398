/*
 * Exercises LuaBehaviour, the component that runs a Lua module and forwards engine callbacks to
 * the functions it defines. A test puts module source into a dictionary and adds a behaviour by
 * module name; the ScriptHost loader hands over the bytes, and engine steps drive the calls.
 * Modules write to the global Lua table log, which the test reads back in order. Engine,
 * environment and module table are new for each test, but LuaBehaviour.lastGCTime is static and
 * has to be reset.
 */
using System.Text;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Script;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Script;

public class LuaBehaviourTests : IDisposable
{
    readonly TestEngine _t = new();
    readonly LuaEnv _env = new(GameSurface.Config);
    /// <summary>
    /// Module name to Lua source, read when a behaviour initialises, so an entry has to be in place
    /// before Add or Init asks for it. A name without an entry makes the loader answer null.
    /// </summary>
    readonly Dictionary<string, string> _modules = [];
    int _mainSceneStarts;

    public LuaBehaviourTests()
    {
        Engine.Current.AddService(new ScriptHost
        {
            Environment = () => _env,
            Loader = (ref string path) => _modules.TryGetValue(path, out var s) ? Encoding.UTF8.GetBytes(s) : null,
            MainSceneStarted = () => _mainSceneStarts++,
        });
        // Static, so it outlives a test; a time left by an earlier engine would shift the
        // housekeeping that TickCount counts.
        LuaBehaviour.lastGCTime = 0;
        _env.DoString("log = {}");
    }

    public void Dispose()
    {
        _env.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Defines all eight callbacks through _ENV, the module's own table, so behaviours sharing the
    /// environment do not overwrite each other's functions.
    /// </summary>
    const string AllCalls = """
        for _, fn in ipairs { "awake", "start", "update", "lateupdate", "fixedupdate", "ondestroy", "enable", "disable" } do
          _ENV[fn] = function() log[#log + 1] = self.name .. "." .. fn end
        end
        """;

    /// <summary>
    /// An empty log joins to an empty string, and splitting that would give one empty entry, hence
    /// the separate case.
    /// </summary>
    string[] Log() => _env.DoString("return table.concat(log, '|')")[0] is string s && s != "" ? s.Split('|') : [];

    void ClearLog() => _env.DoString("log = {}");

    /// <summary>
    /// Keeps the object inactive until name and injections are set. AddComponent on an active
    /// object initialises at once, with an empty name, as the missing-module test shows.
    /// </summary>
    LuaBehaviour Add(string module, params Injection[] injections)
    {
        var go = new GameObject("holder");
        go.SetActive(false);
        var b = go.AddComponent<LuaBehaviour>();
        b.name = module;
        b.injections = injections;
        go.SetActive(true);
        return b;
    }

    [Fact]
    public void ForwardsTheLifecycleInOrderAndNothingAfterDestroy()
    {
        _modules["screen"] = AllCalls;
        var b = Add("screen");
        _t.Step(0.025);
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Object.DestroyImmediate(b.gameObject);
        _t.Step(0.025);

        // The first step gives start to lateupdate, the toggling gives disable and enable, and
        // destroying gives the last two. The step after that adds nothing.
        Assert.Equal(["screen.awake", "screen.enable", "screen.start", "screen.fixedupdate", "screen.update", "screen.lateupdate",
            "screen.disable", "screen.enable", "screen.disable", "screen.ondestroy"], Log());
    }

    [Fact]
    public void OnlyDefinedFunctionsAreForwardedUnlessGlobalsStandIn()
    {
        _modules["onlyUpdate"] = "function update() log[#log + 1] = 'update' end";
        Add("onlyUpdate");
        _t.Step(0.01);
        Assert.Equal(["update"], Log());

        ClearLog();
        _env.DoString("function start() log[#log + 1] = 'global start' end");
        Add("onlyUpdate");
        _t.Step(0.01);
        // A function the module lacks is looked up among the globals, so the new behaviour runs
        // the global start. The first behaviour is still alive, which makes two updates.
        Assert.Equal(["global start", "update", "update"], Log());
    }

    [Fact]
    public void ModuleSeesSelfAndInjectionsAndKeepsItsDefinitionsToItself()
    {
        var a = new GameObject("first");
        var c = new GameObject("second");
        _modules["panel"] = """
            mine = 1
            log[#log + 1] = self.name
            log[#log + 1] = target.name
            log[#log + 1] = tostring(self.gameObject == holderObject)
            """;
        // Two injections share a name and the later one wins, so target is "second".
        var b = Add("panel", new Injection { name = "target", value = a }, new Injection { name = "target", value = c });
        _env.Global.Set("holderObject", b.gameObject);
        // holderObject was still nil during the first run, so that run logged false; running the
        // module again logs true.
        b.Init("panel");

        Assert.Equal(["panel", "second", "false", "panel", "second", "true"], Log());
        Assert.Null(_env.Global.Get("mine"));
        Assert.Equal(1L, b.ScriptEnv!.Get("mine"));
    }

    [Fact]
    public void InitAgainRunsTheNewModuleInAFreshTable()
    {
        _modules["one"] = "kept = 'one' function update() log[#log + 1] = 'one' end";
        _modules["two"] = "function awake() log[#log + 1] = 'awake two:' .. tostring(kept) end function update() log[#log + 1] = 'two' end";
        var b = Add("one");
        _t.Step(0.01);
        _env.Global.Set("b", b);
        _env.DoString("b:Init('two')");
        _t.Step(0.01);

        // Init replaced the table, so kept is nil in the second module, and the update of the
        // first is no longer called.
        Assert.Equal(["one", "awake two:nil", "two"], Log());
        Assert.Equal("two", b.name);
    }

    [Fact]
    public void MissingModuleLeavesTheBehaviourInertUntilAScriptInitsIt()
    {
        _modules["later"] = "function update() log[#log + 1] = 'later' end";
        var go = new GameObject("runtime");
        var b = go.AddComponent<LuaBehaviour>();
        // The object is active, so the behaviour initialises inside AddComponent. The failure is
        // logged there, whereas Init called from a script raises it to the caller, as the end of
        // this test checks.
        Assert.True(_t.Logged(LogType.Exception, "module '' not found"));
        _t.Step(0.01);
        Assert.Empty(Log());

        _env.Global.Set("b", b);
        _env.DoString("b:Init('later')");
        _t.Step(0.01);
        Assert.Equal(["later"], Log());

        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("b:Init('absent')"));
        Assert.Contains("module 'absent' not found", e.Message);
    }

    [Fact]
    public void AttachedTextIsUsedWhenNoNameIsGiven()
    {
        var go = new GameObject("withText");
        go.SetActive(false);
        var b = go.AddComponent<LuaBehaviour>();
        b.luaScript = new TextAsset(Encoding.UTF8.GetBytes("function awake() log[#log + 1] = 'from text ' .. self.name end"), "Attached");
        go.SetActive(true);
        // The asset's name, and not its text, becomes the name of the behaviour.
        Assert.Equal(["from text Attached"], Log());
    }

    [Fact]
    public void ErrorInUpdateIsLoggedAndTheNextFrameCallsAgain()
    {
        _modules["flaky"] = "n = 0 function update() n = n + 1 if n == 1 then error('first frame fails') end log[#log + 1] = 'ok' .. n end";
        Add("flaky");
        _t.Step(0.01);
        _t.Step(0.01);
        Assert.True(_t.Logged(LogType.Exception, "first frame fails"));
        // The first frame fails before its log line, and n keeps its value, so the second frame
        // logs ok2.
        Assert.Equal(["ok2"], Log());
    }

    [Fact]
    public void FiftyBehavioursShareOneHousekeepingASecond()
    {
        _modules["idle"] = "function update() end";
        for (int i = 0; i < 50; i++) Add("idle");
        for (int i = 0; i < 300; i++) _t.Step(0.01); // three seconds of game time
        // Housekeeping counted per behaviour would give some 50 times as many. The range leaves
        // room for whether the third second is reached exactly.
        Assert.InRange(_env.TickCount, 2, 3);
    }

    [Fact]
    public void MainSceneInstallsTheCallbacksAfterItsStartEachTime()
    {
        _modules["mainScene"] = "function start() log[#log + 1] = 'start' end";
        Add("mainScene");
        Add("other");
        _t.Step(0.01);
        // Only the behaviour named mainScene counts. After the second one is added the total is 2,
        // so the first does not report again on later frames.
        Assert.Equal(1, _mainSceneStarts);
        Add("mainScene");
        _t.Step(0.01);
        Assert.Equal(2, _mainSceneStarts);
    }
}
