/*
 * Checks how static extension methods show up on the types they extend: which overload wins, which
 * types get them, and what a bad call reports. Most of it runs on BindingFixtures types and
 * CounterExtensions through one shared configuration, with a new environment for each test. The
 * last test needs real transforms and tweens, so it builds its own engine and a narrower
 * configuration.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;
using StoryHost.Script;
using StoryHost.Tests.Platform;
using static StoryHost.Tests.Script.BindingFixtures;

namespace StoryHost.Tests.Script;

public class ExtensionMethodTests : IDisposable
{
    /// <summary>
    /// Members names just the constructor for Special, yet Bump, Twice and Kind work on it below:
    /// an extension needs no entry under the type it extends. Forbidden is black-listed on the
    /// class that declares it, and that removes both the instance and the static form.
    /// </summary>
    static readonly GenConfig _config = new()
    {
        Exposed = [typeof(Counter), typeof(Special), typeof(Point), typeof(Waiter), typeof(List<int>), typeof(CounterExtensions)],
        Members = { [typeof(Special)] = [".ctor"] },
        BlackList = [(typeof(CounterExtensions), nameof(CounterExtensions.Forbidden))],
    };

    readonly LuaEnv _env = new(_config);

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData("return native.Counter(4):Twice()", 8L)]
    [InlineData("return native.Special():Bump(3):Twice()", 6L)]                 // inherited, and generic over the handle's type
    [InlineData("return native.Counter():Describe(true)", "bool")]
    [InlineData("return native.Counter():Describe(2)", "integer")]              // the instance overloads are still there
    [InlineData("return native.Counter(1):Add(2)", 3L)]                         // the type's own method wins a tie
    [InlineData("return native.Counter():Kind()", "counter")]
    [InlineData("return native.Special():Kind()", "special")]
    [InlineData("return native.Counter(1):Bump():Bump(5).count", 7L)]
    [InlineData("local l = native.List_Int32() l:Add(1) l:Add(2) return l:Total()", 2L)]   // through a generic interface
    [InlineData("return native.Point(1, 2):Scaled(2)", "2,4")]
    [InlineData("return native.CounterExtensions.Twice(native.Counter(5))", 10L)] // the static form
    public void ExtensionsAreInstanceMethodsOfTheTypesTheyExtend(string chunk, object expected)
    {
        // Bump returns its own argument, so calls chain on one object, and a missing argument
        // takes its C# default: 1 + 1 + 5 = 7.
        Assert.Equal(expected, _env.DoString(chunk)[0]);
    }

    [Theory]
    [InlineData("return native.Waiter(1).Bump")]                  // the constraint rules it out
    [InlineData("return native.Counter().Forbidden")]
    [InlineData("return native.CounterExtensions.Forbidden")]
    [InlineData("return native.Point(1, 2).Twice")]
    public void ExtensionsThatDoNotApplyOrAreBlackListedAreAbsent(string chunk)
    {
        // Reading a member that is not there gives nil and raises nothing, so these chunks read
        // without calling.
        Assert.Equal(new object?[] { null }, _env.DoString(chunk));
    }

    [Theory]
    [InlineData("native.Counter():Describe({})", "no overload of Describe")]
    [InlineData("local c = native.Counter() c.Twice(native.Point(1, 2))", "bad self")]
    [InlineData("native.Counter():Bump('x')", "bad argument #2")]
    public void BadCallsOfExtensionsAreLuaErrors(string chunk, string message)
    {
        // The dot call passes a Point as self on purpose. Self counts as argument 1, so the text
        // given to Bump is argument 2.
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString(chunk));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void RectTransformHasTheTransformShortcutsAndItsOwn()
    {
        // Using declarations are disposed in reverse order: the environment goes before the
        // engine.
        using var engine = new TestEngine();
        using var env = new LuaEnv(new GenConfig
        {
            Exposed =
            [
                typeof(Component), typeof(Transform), typeof(RectTransform), typeof(Vector2), typeof(Vector3),
                typeof(Tween), typeof(Tweener), typeof(Ease), typeof(ShortcutExtensions), typeof(ShortcutExtensionsUI), typeof(TweenSettingsExtensions),
            ],
            Callbacks = [typeof(TweenCallback)],
        });
        var ui = new GameObject("panel", typeof(RectTransform));
        var plain = new GameObject("plain");
        env.Global.Set("rt", ui.GetComponent<RectTransform>());
        env.Global.Set("t", plain.transform);
        var r = env.DoString("""
            rt:TweenAnchorPos(native.Vector2(10, 0), 1):SetEase(native.Ease.Linear)
            rt:TweenScale(3, 1):SetEase(native.Ease.Linear)
            return t.TweenAnchorPos == nil, t.TweenScale ~= nil
            """);
        Assert.Equal(new object?[] { true, true }, r);
        // Half of each one-second tween has run. With linear easing the anchor goes from 0 to 5 of
        // 10, and the scale from 1 to 2 on its way to 3.
        engine.Steps(2, 0.25);
        var rt = ui.GetComponent<RectTransform>()!;
        Assert.Equal(5, rt.anchoredPosition.x, 3);
        Assert.Equal(2, rt.localScale.x, 3);
        // TweenKill answers how many tweens it stopped: both are still running on this target.
        Assert.Equal(new object?[] { 2L }, env.DoString("return rt:TweenKill()"));
    }
}
