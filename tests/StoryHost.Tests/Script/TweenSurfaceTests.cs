/*
 * Runs Lua chunks against an environment built from the game's surface configuration and checks
 * their effect on engine objects. The tween tests start tweens from a script, advance the test
 * engine's clock by fixed steps, then read transforms, interface components or script globals back
 * in C#. The globals `a` and `b` are the transforms of two fresh objects, so chunks can call
 * shortcuts on them directly. Expected values come from elapsed time over duration, which is why
 * the chunks so often ask for a linear ease.
 */
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Script;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Script;

/// <summary>The tweening library driven from scripts of the game's surface, on a stepped clock.</summary>
public class TweenSurfaceTests : IDisposable
{
    /// <summary>
    /// Created before the environment and the objects, since field initialisers run in order;
    /// Dispose goes the other way, environment first.
    /// </summary>
    readonly TestEngine _t = new();
    readonly LuaEnv _env = new(GameSurface.Config);
    readonly GameObject _a = new("a"), _b = new("b");

    public TweenSurfaceTests()
    {
        _env.Global.Set("a", _a.transform);
        _env.Global.Set("b", _b.transform);
    }

    public void Dispose()
    {
        _env.Dispose();
        _t.Dispose();
    }

    object? G(string name) => _env.Global.Get(name);

    [Fact]
    public void TransformMovesThroughItsShortcutWithChainedSettings()
    {
        // `done` is a counter, so a completion callback firing twice would show up as 2; `tw`
        // stays global for the later chunk that asks whether it is active.
        _env.DoString("""
            done = 0
            tw = a:TweenMove(native.Vector3(10, 0, 0), 1)
                  :SetEase(native.Ease.Linear):SetDelay(0.5)
                  :OnComplete(function() done = done + 1 end)
            """);
        // Time runs through 0.5 s of delay, then 1 s of movement: x is 0 at 0.5 s, 5 at 1.0 s and
        // 10 from 1.5 s, with the last check at 1.75 s.
        _t.Steps(2, 0.25);
        Assert.Equal(0, _a.transform.position.x, 3);   // still in its delay
        _t.Steps(2, 0.25);
        Assert.Equal(5, _a.transform.position.x, 3);   // linear, not the default ease
        Assert.Equal(0L, G("done"));
        _t.Steps(3, 0.25);
        Assert.Equal(10, _a.transform.position.x, 3);
        Assert.Equal(1L, G("done"));
        Assert.Equal(new object?[] { false }, _env.DoString("return tw:IsActive()"));
    }

    [Fact]
    public void StaticFormOfAShortcutStillWorks()
    {
        // The same two shortcuts that are chained elsewhere are called here as plain static
        // functions, with the target as first argument.
        _env.DoString("native.TweenSettingsExtensions.SetEase(native.ShortcutExtensions.TweenMove(a, native.Vector3(0, 4, 0), 1), native.Ease.Linear)");
        _t.Steps(2, 0.25);
        Assert.Equal(2, _a.transform.position.y, 3);
    }

    [Fact]
    public void SequenceAppendsJoinsAndCallsBackInOrder()
    {
        // Append puts a piece at the end and Join starts it with the piece appended last, so x and
        // scale run from 0 to 1 s, the callback falls at 1 s, and y runs from 1 to 2 s.
        _env.DoString("""
            log = {}
            local L = native.Ease.Linear
            native.Tweens.Sequence()
              :Append(a:TweenMoveX(4, 1):SetEase(L))
              :Join(b:TweenScale(3, 1):SetEase(L))
              :AppendCallback(function() log[#log + 1] = "middle" end)
              :Append(a:TweenMoveY(2, 1):SetEase(L))
              :OnComplete(function() log[#log + 1] = "end" end)
            """);
        _t.Steps(2, 0.25);
        Assert.Equal(2, _a.transform.position.x, 3);
        Assert.Equal(2, _b.transform.localScale.x, 3);   // joined: runs beside the first move
        Assert.Equal(0, _a.transform.position.y, 3);
        // Now at 1.25 s: the callback has run once and y is a quarter of the way to 2, which is
        // 0.5.
        _t.Steps(3, 0.25);
        Assert.Equal(new object?[] { "middle", 1L }, _env.DoString("return log[1], #log"));
        Assert.Equal(0.5, _a.transform.position.y, 3);
        // Reaches exactly 2.0 s, the full length, so the closing callback has to run on that very
        // step.
        _t.Steps(3, 0.25);
        Assert.Equal(new Vector3(4, 2, 0), _a.transform.position);
        Assert.Equal(new object?[] { "middle", "end" }, _env.DoString("return log[1], log[2]"));
    }

    [Fact]
    public void InterfacePiecesTweenThroughTheirOwnShortcuts()
    {
        var panel = new GameObject("panel", typeof(RectTransform));
        var image = panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();
        _env.Global.Set("panel", panel);
        _env.DoString("""
            local L = native.Ease.Linear
            local rt = panel:GetComponent(native.RectTransform)
            rt:TweenAnchorPos(native.Vector2(0, 100), 1):SetEase(L)
            rt:TweenScale(2, 1):SetEase(L)
            panel:GetComponent(native.Image):TweenFade(0, 1):SetEase(L)
            panel:GetComponent(native.CanvasGroup):TweenFade(0.5, 1):SetEase(L)
            """);
        // Halfway through 1 s: anchor 0 to 100 gives 50, scale 1 to 2 gives 1.5, image alpha 1 to
        // 0 gives 0.5 and group alpha 1 to 0.5 gives 0.75.
        _t.Steps(2, 0.25);
        var rt = panel.GetComponent<RectTransform>()!;
        Assert.Equal(50, rt.anchoredPosition.y, 3);
        Assert.Equal(1.5, rt.localScale.x, 3);
        Assert.Equal(0.5, image.color.a, 3);
        Assert.Equal(0.75, group.alpha, 3);
    }

    [Fact]
    public void KillingByTargetStopsOnlyThatTargetsTweensWithoutCompleting()
    {
        var r = _env.DoString("""
            completed = false
            a:TweenMoveX(8, 1):OnComplete(function() completed = true end)
            a:TweenScale(5, 1)
            b:TweenMoveX(8, 1)
            local killed = native.Tweens.Kill(a)
            return killed, native.Tweens.IsTweening(a), native.Tweens.IsTweening(b), native.Tweens.TotalActiveTweens()
            """);
        Assert.Equal(new object?[] { 2L, false, true, 1L }, r);
        // Two seconds, twice the tween length, so b has arrived whatever its ease, while a keeps
        // its starting position and scale because the kill came before any step.
        _t.Steps(8, 0.25);
        Assert.Equal(Vector3.zero, _a.transform.position);
        Assert.Equal(Vector3.one, _a.transform.localScale);
        Assert.Equal(8, _b.transform.position.x, 3);
        Assert.Equal(false, G("completed"));
    }

    [Fact]
    public void ComponentControlsItsOwnTweens()
    {
        // Both calls return how many tweens they touched; a paused tween still counts for the
        // kill.
        var r = _env.DoString("""
            a:TweenMoveX(8, 1)
            local paused = a:TweenPause()
            local killed = a:TweenKill(true)
            return paused, killed
            """);
        Assert.Equal(new object?[] { 1L, 1L }, r);
        Assert.Equal(8, _a.transform.position.x, 3);   // killed with completion: jumped to the end
    }

    [Fact]
    public void EnumsAreValuesOfTheirType()
    {
        // Ease values are compared by equality and by order, and tostring gives the member's name;
        // the `~= nil` entries only check that the enum is reachable.
        var r = _env.DoString("""
            native.Tweens.defaultEaseType = native.Ease.Linear
            local e = native.Tweens.defaultEaseType
            return e == native.Ease.Linear, e == native.Ease.OutQuad, tostring(native.LoopType.Yoyo),
                   native.Ease.InQuad < native.Ease.OutQuad, native.UpdateType.Normal ~= nil, native.RotateMode.FastBeyond360 ~= nil,
                   native.AutoPlay.All ~= nil, native.AxisConstraint.X ~= nil, native.LogBehaviour.Verbose ~= nil,
                   native.PathMode.Full3D ~= nil, native.PathType.Linear ~= nil, native.ScrambleMode.All ~= nil,
                   native.TweenType.Sequence ~= nil
            """);
        Assert.Equal(new object?[] { true, false, "Yoyo", true, true, true, true, true, true, true, true, true, true }, r);
        // No SetEase here, so the tween takes the default assigned in the chunk above. Two yoyo
        // loops of 1 s go from 0 to 4 and back: 2 at 0.5 s, 0 at 2.0 s.
        _env.DoString("a:TweenMoveX(4, 1):SetLoops(2, native.LoopType.Yoyo)");
        _t.Steps(2, 0.25);
        Assert.Equal(2, _a.transform.position.x, 3);   // the default ease set above
        _t.Steps(6, 0.25);
        Assert.Equal(0, _a.transform.position.x, 3);   // back again on the yoyo loop
    }

    [Fact]
    public void GenericTweensTakeScriptGettersSettersAndEases()
    {
        // a whole end value picks the integer tween, a fractional one the float tween
        _env.DoString("""
            v, w, seen, virtualDone = 0, 0, 0, false
            native.Tweens.To(function() return v end, function(x) v = x end, 10.0, 1)
              :SetEase(function(t, d) return (t / d) * (t / d) end)
            native.Tweens.To(function() return w end, function(x) w = x end, 10, 1):SetEase(native.Ease.Linear)
            native.VirtualTweens.Float(0, 1, 1, function(x) seen = x end):OnComplete(function() virtualDone = true end)
            """);
        _t.Steps(2, 0.25);
        Assert.Equal(2.5, Convert.ToDouble(G("v")), 3);   // the script's ease: (1/2)^2 of the way
        Assert.Equal(5L, G("w"));
        // 7.5 lies midway, and both rounding up and rounding to even give 8, so the midpoint rule
        // itself is not pinned down here.
        _t.Step(0.25);
        Assert.Equal(8L, G("w"));                        // 7.5 rounded to an integer
        _t.Step(0.25);
        Assert.Equal(10, Convert.ToDouble(G("v")), 3);
        Assert.Equal(1, Convert.ToDouble(G("seen")), 3);
        Assert.Equal(true, G("virtualDone"));
    }

    [Fact]
    public void NativeEaseAndCallbackFieldTakeScriptValues()
    {
        // With two steps a second the value is held at 0 until 0.5 s, then at half of 4 until the
        // tween ends at 1.0 s.
        _env.DoString("""
            done = false
            tw = a:TweenMoveX(4, 1):SetEase(native.EaseFactory.StopMotion(2, native.Ease.Linear))
            tw.onComplete = function() done = true end
            """);
        _t.Step(0.25);
        Assert.Equal(0, _a.transform.position.x, 3);   // two steps a second: still on the first
        _t.Steps(2, 0.25);
        Assert.Equal(2, _a.transform.position.x, 3);
        Assert.Equal(false, G("done"));
        _t.Step(0.25);
        Assert.Equal(true, G("done"));
    }

    [Fact]
    public void RoutineWaitsForATweenAndThenForSeconds()
    {
        var host = new GameObject("host").AddComponent<GameBehaviour>();
        _env.Global.Set("host", host);
        _env.DoString("""
            stage = 0
            host:StartCoroutine(function()
              coroutine.yield(a:TweenMoveX(1, 1):WaitForCompletion())
              stage = 1
              coroutine.yield(native.WaitForSeconds(1))
              stage = 2
            end)
            """);
        _t.Steps(3, 0.25);
        Assert.Equal(0L, G("stage"));
        _t.Steps(2, 0.25);
        Assert.Equal(1L, G("stage"));
        // The checks at 2.0 s and 2.5 s bracket the end of the one-second wait, leaving the exact
        // frame in which the routine resumes open between them.
        _t.Steps(3, 0.25);
        Assert.Equal(1L, G("stage"));
        _t.Steps(2, 0.25);
        Assert.Equal(2L, G("stage"));
    }

    [Fact]
    public void TweenParamsApplyToATween()
    {
        _env.DoString("""
            local p = native.TweenParams():SetEase(native.Ease.Linear):SetLoops(2)
            a:TweenMoveX(2, 1):SetAs(p)
            """);
        // At 1.5 s a tween without the loop setting would rest at 2, so reading 1 shows that SetAs
        // carried it over.
        _t.Steps(6, 0.25);
        Assert.Equal(1, _a.transform.position.x, 3);   // second loop, halfway, linear
    }

    [Fact]
    public void PackagedResourcesLoadByPathAndClass()
    {
        using var dir = new StoryHost.Tests.Platform.Assets.AssetFixture();
        dir.Write("content/Resources/Texts/hello.txt", "你好");
        // Registers the store that the script's Load reads from; paths are relative to the
        // Resources folder and carry no extension, so 'Texts/hello' finds hello.txt and an unknown
        // path gives nil.
        _t.Engine.AddService(ResourceStore.OfContent(Path.Combine(dir.Root, "content")));
        var r = _env.DoString("return native.Resources.Load('Texts/hello', native.TextAsset).text, native.Resources.Load('Texts/none')");
        Assert.Equal(new object?[] { "你好", null }, r);
    }

    [Theory]
    [InlineData("return native.Resources.Store")]
    [InlineData("native.Resources.UseContent('/')")]
    [InlineData("return native.TweenManager")]
    [InlineData("return native.Tweens.To(function() end, function() end, native.Vector3.one, 1).getter()")]
    public void UnsafeOrInternalPartsStayHidden(string chunk)
    {
        object?[]? result = null;
        // Hidden means either a script error or exactly one nil result. Any other exception leaves
        // result null, and an empty result does not match the one-element pattern, so both fail
        // the test.
        var e = Record.Exception(() => result = _env.DoString(chunk));
        Assert.True(e is LuaScriptException || result is [null], $"{chunk} reached something");
    }
}
