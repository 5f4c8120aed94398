/*
 * Runs Lua chunks against GameSurface.Config, the surface the game's scripts see, with a live test
 * engine behind it. xUnit builds the class anew for each test, so every test has its own engine
 * and Lua environment, joined by the ScriptHost service that the constructor registers. Objects
 * reach the scripts through Global.Set or are made by the scripts themselves, and a test then
 * compares what DoString returns or looks at the engine's own state. Lua integers come back as
 * long, which is why whole numbers are expected as 5L and not 5.
 */
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Script;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Script;

public class EngineSurfaceTests : IDisposable
{
    readonly TestEngine _t = new();
    readonly LuaEnv _env = new(GameSurface.Config);

    public EngineSurfaceTests()
    {
        // The loader answers null for every path, so a LuaBehaviour that a script adds here finds
        // no module to run. These tests look at the component itself and not at script code behind
        // it.
        Engine.Current.AddService(new ScriptHost
        {
            Environment = () => _env,
            Loader = (ref string path) => null,
        });
    }

    public void Dispose()
    {
        // The environment goes first, while the engine that its scripts hold objects of still
        // exists.
        _env.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void EveryMemberOfTheGameSurfaceCompiles()
    {
        foreach (var type in GameSurface.Config.Exposed)
        {
            var binding = GameSurface.Config.Registry.ForName(TypeRegistry.ScriptName(type))!;
            // CompileAll builds every member of the binding at once, so a member that cannot be
            // bound fails here and not when some script first calls it.
            Assert.Null(Record.Exception(binding.CompileAll));
        }
    }

    [Fact]
    public void ScriptsFindObjectsAndComponentsByClassTable()
    {
        var boot = new GameObject("Boot");
        var r = _env.DoString("""
            local go = native.GameObject.Find("Boot")
            local added = go:AddComponent(native.LuaBehaviour)
            local found = go:GetComponent(native.LuaBehaviour)
            local t = go.transform
            local copy = native.Object.Instantiate(go)
            return go.name, found == added, t == go.transform, found.gameObject == go, native.GameObject.Find("nothing"),
                   copy.name, copy:GetComponent(native.LuaBehaviour) ~= nil, native.LuaBehaviour.lastGCTime, found.Update
            """);
        // Find, GetComponent and gameObject give back objects that compare equal to the ones
        // already held. Nil arrives as null: once for the object that does not exist, and at the
        // end for lastGCTime and Update, which scripts do not see on LuaBehaviour.
        Assert.Equal(new object?[] { "Boot", true, true, true, null, "Boot(Clone)", true, null, null }, r);
        Assert.NotNull(boot.GetComponent<LuaBehaviour>());
    }

    [Fact]
    public void ScriptsKeepObjectsAcrossScenesByTheNewNameAndTheOldOne()
    {
        _env.DoString("""
            native.Object.KeepAcrossScenes(native.GameObject("kept"))
            native.Object.DontDestroyOnLoad(native.GameObject("old"))
            native.GameObject.DontDestroyOnLoad(native.GameObject("derived"))
            native.GameObject("left")
            """);
        var persistent = _t.Engine.Scenes.Persistent;
        // The third name went through GameObject and not Object, so the call is also found on the
        // derived class.
        foreach (var name in new[] { "kept", "old", "derived" }) Assert.Same(persistent, GameObject.Find(name)!.Scene);
        Assert.NotSame(persistent, GameObject.Find("left")!.Scene);
    }

    [Fact]
    public void ScriptsPlayAParticleBurst()
    {
        var r = _env.DoString("""
            local go = native.GameObject("burst", native.RectTransform)
            local ctrl = go:AddComponent(native.ParticleCtrl)
            local sparks = native.GameObject("sparks", native.RectTransform)
            sparks.transform:SetParent(go.transform, false)
            local ps = sparks:AddComponent(native.ParticleSystem)
            ps.playOnAwake = false
            ps.rateOverTime = 0
            ctrl:playEff()
            ps:Emit(5)
            return ps.particleCount, ps.isPlaying
            """);
        // With rateOverTime at 0 and playOnAwake off, the count of 5 is what Emit added and
        // nothing else.
        Assert.Equal(new object?[] { 5L, true }, r);
    }

    [Fact]
    public void ScriptsCallTheLittleGameRecipesWithAndWithoutCallbacks()
    {
        var r = _env.DoString("""
            local helper = native.GameObject("helper", native.RectTransform):AddComponent(native.LittleGameDoTween)
            local cover = native.GameObject("cover", native.RectTransform)
            local label = native.GameObject("label", native.RectTransform):AddComponent(native.Text)
            helper:rewardRevelationDTW(cover)
            helper:StartCoroutine(helper:JumpNumber(5, 5, 1, label, 0, true))
            local ok, err = pcall(function() helper:maskFadeAnimi(native.GameObject("bare"), 1) end)
            return label.text, ok, tostring(err):find("no image") ~= nil
            """);
        // No engine step runs in between, so the label must already read 5 when StartCoroutine
        // returns. The object without an image raises an error that pcall can catch.
        Assert.Equal(new object?[] { "5", false, true }, r);
    }

    [Fact]
    public void TransformValuesAreCopiesUntilWrittenBack()
    {
        var go = new GameObject("moved");
        _env.Global.Set("go", go);
        _env.DoString("""
            local t = go.transform
            local p = t.position
            p.x = 5
            t.localScale = native.Vector3(2, 2, 2)
            t.position = p + native.Vector3.up * 3
            """);
        // p is a copy: setting p.x leaves the object where it was. Only the assignment to
        // t.position moves it, to (5, 0, 0) + (0, 3, 0) = (5, 3, 0).
        Assert.Equal(new Vector3(5, 3, 0), go.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    [Fact]
    public void ScriptRoutineWaitsOnGameTime()
    {
        var b = new GameObject("host").AddComponent<GameBehaviour>();
        _env.Global.Set("host", b);
        _env.DoString("""
            steps = 0
            host:StartCoroutine(function()
              steps = 1
              coroutine.yield(native.WaitForSeconds(1))
              steps = 2
            end)
            """);
        // 50 steps of 0.01 are half a second, short of the one-second wait; the 60 after them
        // bring the total to 1.1 seconds and pass it.
        _t.Steps(50, 0.01);
        Assert.Equal(1L, _env.Global.Get("steps"));
        _t.Steps(60, 0.01);
        Assert.Equal(2L, _env.Global.Get("steps"));
    }

    [Fact]
    public void IntegerListIsReachableWithItsIndexer()
    {
        // get_Item and set_Item count from 0 as in C#, while the result of ToArray is indexed from
        // 1: the list is {7, 4}, so [2] is 4.
        var r = _env.DoString("local l = native.List_Int32() l:Add(3) l:Add(4) l:set_Item(0, 7) return l.Count, l:get_Item(0), l:ToArray()[2], l:Contains(4)");
        Assert.Equal(new object?[] { 2L, 7L, 4L, true }, r);
    }

    [Fact]
    public void TimeAndLogAreReachable()
    {
        // The step comes first because Time.time has to be above zero when the script reads it.
        _t.Step(0.25);
        var r = _env.DoString("native.Debug.Log('从脚本') return native.Time.time > 0, native.Time.frameCount");
        Assert.Equal(true, r[0]);
        Assert.True(_t.Logged(LogType.Log, "从脚本"));
    }

    [Theory]
    [InlineData("native.GameObject('x'):SendMessage('Awake')")]
    [InlineData("native.GameObject('x').transform:SendMessage('Awake')")]
    [InlineData("native.GameObject('x'):AddComponent(native.GameBehaviour):Invoke('Awake', 0)")]
    [InlineData("native.GameObject('x'):AddComponent(native.GameBehaviour):StartCoroutine('Awake')")]
    [InlineData("native.GameObject('x'):AddComponent(native.LuaBehaviour):GetType()")]
    [InlineData("native.GameObject('x'):AddComponent('LuaBehaviour')")]
    public void NameBasedAndReflectiveEngineCallsAreNotBound(string chunk)
    {
        // StartCoroutine and AddComponent are bound for other arguments, as the tests above call
        // them, so their rows show that the form taking a name is refused.
        Assert.Throws<LuaScriptException>(() => _env.DoString(chunk));
    }
}
