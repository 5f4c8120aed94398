/*
 * Drives one character model through its motion queue and its fades, reading the results from the
 * animator, the render controller and the log. The constructor gets an inactive model from
 * CharacterRig, adds Live2DModel and only then activates it, so that it wakes with its other
 * components in place. Tests then call the model's methods and step the engine by known amounts of
 * time. Opacity and object activity are compared with where each fade should be by then.
 */
using StoryHost.Media.Characters;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Media.Animation;
using StoryHost.Platform.Media.Rig;
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Media;

/// <summary>A character model's motion codes and queue, its appear and disappear fades, and its show and hide fades.</summary>
public class Live2DModelTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    private readonly GameObject _go;
    private readonly Live2DModel _model;

    public Live2DModelTests()
    {
        _go = _rig.Model();
        _model = _go.AddComponent<Live2DModel>();
        _go.SetActive(true);
    }

    public void Dispose() => _rig.Dispose();

    private Animator Animator => _go.GetComponent<Animator>()!;
    /// <summary>
    /// Looked up on each read, which also works while the object is inactive, as the last test
    /// needs.
    /// </summary>
    private float Opacity => _go.GetComponent<RigRenderController>()!.Opacity;
    private string State => Animator.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// A plain name gives the number after its underscore, or the whole name if it is just a
    /// number. With a letter part A, B or C the code is 201, 202 or 203 and the final number has no
    /// effect. abcde_4 gives 203 although it has no such part.
    /// </summary>
    [Theory]
    [InlineData("idle_2", 2)]
    [InlineData("XNB_12", 12)]
    [InlineData("walkx_A_3", 201)]
    [InlineData("NIAB_A_2", 201)]
    [InlineData("NIAB_B_2", 202)]
    [InlineData("NIAB_C_2", 203)]
    [InlineData("abcde_4", 203)]
    [InlineData("7", 7)]
    public void MotionNamesGiveTheirCodes(string name, int code) => Assert.Equal(code, MotionCode.Of(name));

    [Fact]
    public void AMotionNameWithoutANumberFailsAfterTheForcedClear()
    {
        _model.PlayAnimation("M_5", false);
        // The forced call empties the queue before it reads the number, so the motion queued
        // earlier is gone even though the call throws.
        Assert.Throws<FormatException>(() => _model.PlayAnimation("idle_x", true));
        Assert.Empty(_model.animationList);
    }

    [Fact]
    public void TheSameMotionIsQueuedOnceInARowAndAnEmptyForcedNameOnlyClears()
    {
        _model.PlayAnimation("M_5", false);
        _model.PlayAnimation("M_2", false);
        _model.PlayAnimation("M_2", false);
        _model.PlayAnimation("M_5", false);
        // The second M_2 is dropped because the queue already ends in 2. The later M_5 is kept,
        // because only the last entry matters and not whether the motion occurs earlier.
        Assert.Equal([5, 2, 5], _model.animationList);
        Assert.Equal(5, Animator.GetInteger("AnimInt"));
        Assert.True(_rig.Test.Logged(LogType.Warning, "动作联播-----：M_2"));

        _model.PlayAnimation("", true);
        Assert.Empty(_model.animationList);
        Assert.Equal((0, 0), (_model.currentAnim, _model.lastAnim));
        // Clearing resets the model's own record to 0 but leaves the animator's parameter at 5, so
        // the current motion is not cut off.
        Assert.Equal(5, Animator.GetInteger("AnimInt"));
    }

    [Fact]
    public void QueuedMotionsPlayInOrderAndAOneShotFallsBackToItsBaseMotion()
    {
        _model.PlayAnimation("M_5", true);
        _model.PlayAnimation("walkx_A_2", false);
        var states = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            _rig.Test.Step(0.05);
            // Only changes of state are recorded, which turns 200 samples over 10 s into the order
            // of the motions. walkx_A_2 has code 201, and when it ends the model goes to motion 1
            // and stays there.
            if (states.Count == 0 || states[^1] != State) states.Add(State);
        }
        Assert.Equal(["M_5", "M_201", "M_1"], states);
        Assert.Empty(_model.animationList);
        Assert.Equal(1, _model.currentAnim);
    }

    [Fact]
    public void AModelFadesInWithinATenthOfASecondAndAfterFadeOutDestroyVanishesAndGoes()
    {
        Assert.Equal(0, Opacity);
        _rig.Test.Step(0.05);
        Assert.Equal(0.5f, Opacity, 3);
        // That makes 0.11 s in all, just past the 0.1 s fade, so opacity must have stopped at
        // exactly 1.
        _rig.Test.Step(0.06);
        Assert.Equal(1, Opacity);

        _model.FadeOutDestroy();
        _rig.Test.Step(0.02);
        Assert.Equal(0.8f, Opacity, 3);
        // The fade out also takes 0.1 s: 0.02 s leaves 0.8, and 0.14 s is past its end. The object
        // outlives its fade and goes only at 0.5 s, which the next 14 steps pass at 0.56 s.
        _rig.Test.Steps(4, 0.03);
        Assert.Equal(0, Opacity);
        Assert.True(_go);
        _rig.Test.Steps(14, 0.03); // 0.5 s after the call
        Assert.False(_go);
    }

    [Fact]
    public void DestroyingAModelDiscardsEveryTweenOfTheGame()
    {
        var other = new GameObject("other");
        var moved = false;
        other.transform.TweenMoveX(10, 1).OnComplete(() => moved = true);
        _rig.Test.Step(0.1);
        Object.Destroy(_go);
        // 1.5 s would be enough to finish the one-second move. Since it was discarded after about
        // 0.1 s, x has left 0 but stays well short of 10 and the completion callback does not run.
        _rig.Test.Steps(30, 0.05);
        Assert.False(moved);
        Assert.InRange(other.transform.position.x, 0.01f, 5f);
    }

    [Fact]
    public void AModelWithoutARenderControllerFailsWhenCreatedAndIgnoresShowAndHide()
    {
        var go = _rig.Model("bare", withRenderController: false);
        var bare = go.AddComponent<Live2DModel>();
        go.SetActive(true);
        Assert.True(_rig.Test.Logged(LogType.Exception, "has no rig render controller") || _rig.Test.Logged(LogType.Error, "has no rig render controller"));
        bare.LeanBack();
        // Four seconds is far longer than a hide takes, so an object still active here means that
        // LeanBack did nothing.
        _rig.Test.Steps(80, 0.05);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void HidingFadesOutOverASecondAndDeactivatesShowingBringsItBack()
    {
        // 0.6 s lets the fade-in end first, so the hide starts from full opacity. The hide is then
        // sampled at 0.5 s, half way, and at 1.1 s, just after its end.
        _rig.Test.Steps(6, 0.1);
        _model.LeanBack();
        _rig.Test.Steps(10, 0.05);
        Assert.InRange(Opacity, 0.2f, 0.8f);
        Assert.True(_model.tweend);
        _rig.Test.Steps(12, 0.05);
        Assert.False(_go.activeSelf);

        _model.Early();
        _rig.Test.Step(0.05);
        Assert.True(_go.activeSelf);
        _rig.Test.Steps(25, 0.05);
        Assert.Equal(1, Opacity);
        Assert.True(_go.activeSelf);
    }

    [Fact]
    public void AShowDiscardedBeforeItsFirstUpdateIsUndoneASecondLater()
    {
        _rig.Test.Steps(6, 0.1);
        _model.LeanBack();
        _rig.Test.Steps(25, 0.05);
        Assert.False(_go.activeSelf);

        _model.Early();
        Tweens.Clear(); // as the speech bubble does in the same frame
        _rig.Test.Steps(10, 0.05);
        Assert.False(_model.tweend);
        // Activated by hand so that the check below means something: an object that had merely
        // stayed inactive would pass it. The undo comes between 0.5 s and 1.05 s after Early.
        _go.SetActive(true);
        _rig.Test.Steps(11, 0.05);
        Assert.False(_go.activeSelf);
        Assert.Equal(0, Opacity);
    }
}
