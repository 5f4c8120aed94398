/*
 * Tests an animator headlessly on a character model from CharacterRig, whose M_n states each drive
 * the face's x for one second. The constructor wakes the model; the playback tests then set a
 * parameter or name a state, step the test clock and read back the state's name, its normalised
 * time or the Face transform that the curves write to. One test swaps in a controller of its own
 * to watch plays end. Two others need no clock: one parses controller and clip JSON, the other
 * evaluates bare curves.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Media.Animation;

namespace StoryHost.Tests.Media;

/// <summary>The animation controller: states chosen by an integer parameter or by name, their normalised time, the
/// end-of-clip events and the sampled curves.</summary>
public class AnimatorTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    private readonly GameObject _model;
    private readonly Animator _animator;

    /// <summary>
    /// The rig hands over its model inactive, so it has to be woken here before a test steps the
    /// clock; the animator then begins in M_1, the rig's default state.
    /// </summary>
    public AnimatorTests()
    {
        _model = _rig.Model();
        _model.SetActive(true);
        _animator = _model.GetComponent<Animator>()!;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on each use by the same path the clips' curves name, so a test reads the very
    /// transform being animated.
    /// </summary>
    private Transform Face => _model.transform.Find("Drawables/Face")!;

    [Fact]
    public void AnimTestPlaysItsStateOnItsObjectsController()
    {
        var test = _model.AddComponent<StoryHost.Media.Effects.AnimTest>();
        test.anim = "M_201";
        _rig.Test.Step(0.05);
        Assert.Same(_animator, test.animator);
        test.Play();
        _rig.Test.Step(0.05);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("M_201"));

        // With no Animator on its object, Play logs a warning that names the object and does not
        // throw.
        var bare = new GameObject("bare").AddComponent<StoryHost.Media.Effects.AnimTest>();
        _rig.Test.Step(0.05);
        bare.Play();
        Assert.True(_rig.Test.Logged(LogType.Warning, "AnimTest.Play on bare"));
    }

    [Fact]
    public void TheIntegerParameterPicksTheStateAndTimeRunsOnPastOnePlay()
    {
        // 30 × 0.05 s is 1.5 s of a one-second clip, and the normalised time reads 1.5: it is
        // neither held at 1 nor wrapped to 0.5.
        _rig.Test.Steps(30, 0.05);
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("M_1"));
        Assert.Equal(1.5f, info.normalizedTime, 3);

        // The step that takes the transition also counts in full towards the new state, so after
        // 0.25 s the time is 0.25 and x is 201 × 0.25 = 50.25.
        _animator.SetInteger("AnimInt", 201);
        _rig.Test.Step(0.25);
        info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("M_201"));
        Assert.Equal(0.25f, info.normalizedTime, 3);
        Assert.Equal(201 * 0.25f, Face.localPosition.x, 2); // the clip drives the face's x from 0 to the code over a second
    }

    [Fact]
    public void PlayingByNameRestartsAStateAndAnUnknownNameChangesNothing()
    {
        // AnimInt stays at 1 here, the value that leads to M_1, yet M_3 keeps playing: an
        // unchanged parameter does not pull back a state chosen by name.
        _animator.Play("M_3");
        _rig.Test.Steps(10, 0.05);
        _animator.Play("M_3");
        Assert.Equal(0, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        _rig.Test.Steps(10, 0.05);
        _animator.Play("nowhere");
        Assert.True(_rig.Test.Logged(LogType.Warning, "no state \"nowhere\""));
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("M_3"));
        Assert.Equal(0.5f, info.normalizedTime, 3);
    }

    [Fact]
    public void EachEndOfAPlayIsAnEventAndLeavingAStatePutsItsPropertiesBack()
    {
        var ends = new List<string>();
        _animator.stateEnded += ends.Add;
        var loop = new AnimationClip("loop") { isLooping = true };
        loop.SetCurve("Drawables/Face", "localScale.y", AnimationCurve.Linear(0, 1, 0.5f, 3));
        _animator.runtimeAnimatorController = new AnimatorController("c", [new AnimatorState("L", loop), new AnimatorState("Still", new AnimationClip { length = 1 })],
            [new AnimatorTransition("Still", "AnimInt", 9)], new Dictionary<string, int>());
        // Plays end at 0.5 s and 1 s, hence two events. The 0.25 s left over is half of the third
        // play, where a scale running from 1 to 3 stands at 2.
        _rig.Test.Steps(25, 0.05); // 1.25 s: two plays of half a second
        Assert.Equal(["L", "L"], ends);
        Assert.Equal(2, Face.localScale.y, 2);

        // Still's clip has no curves, so the 1 read below can only be the scale from before L,
        // restored on leaving it.
        _animator.SetInteger("AnimInt", 9);
        _rig.Test.Step(0.05);
        Assert.Equal(1, Face.localScale.y);
    }

    [Fact]
    public void ControllerAndClipFilesAreReadAndBrokenOnesNamed()
    {
        var files = new Dictionary<string, string>
        {
            ["idle.anim.json"] = """{"loop": true, "curves": [{"path": "Drawables/Face", "property": "shape:open", "keys": [[0, 0], [1, 1], [2, 0]]}]}""",
            ["bad.anim.json"] = """{"curves": 3}""",
        };
        var c = AnimatorController.Parse("c", """
            {"parameters": {"AnimInt": 1}, "defaultState": "X_1",
             "states": [{"name": "X_1", "clip": "idle.anim.json", "speed": 2}], "transitions": [{"to": "X_1", "parameter": "AnimInt", "equals": 1}]}
            """, files.GetValueOrDefault);
        // The length is the time of the last key, 2, and is not divided by the state's speed.
        Assert.Equal(2, c.States["X_1"].Clip.length);
        Assert.True(c.States["X_1"].Clip.isLooping);
        Assert.Equal(1, c.Parameters["AnimInt"]);

        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse("c", """{"states": [{"name": "B", "clip": "bad.anim.json"}]}""", files.GetValueOrDefault));
        Assert.Contains("bad.anim.json is broken", e.Message);
        e = Assert.Throws<FormatException>(() => AnimatorController.Parse("c", """{"states": [], "transitions": [{"to": "Z", "parameter": "p", "equals": 1}]}""", files.GetValueOrDefault));
        Assert.Contains("\"Z\"", e.Message);

        // Giving a broken file to a component differs from calling Parse: the error is logged, no
        // exception escapes and the controller stays null.
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.controller = new TextAsset("{");
        Assert.Null(animator.runtimeAnimatorController);
        Assert.True(_rig.Test.Logged(LogType.Error, "can't be read"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void CurvesJoinTheirKeysAndHoldBeyondThem(float time, float value)
    {
        Assert.Equal(value, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(time), 4);
        var smooth = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(value == 0.5f ? 0.5f : value, smooth.Evaluate(time), 4);
    }
}
