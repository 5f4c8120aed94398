/*
 * Checks the tween shortcuts on transforms: rotation in its different modes, moves and scales, and
 * control by target. Each test creates transforms, starts a shortcut and steps it with Frames, a
 * tenth of a second per frame, then reads the transform back. Angles read back are normalised to
 * one turn, so expected values are given in that form, and where the end may read as either 0 or
 * 360 the test compares quaternions instead.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Platform.Tween;

public class ShortcutExtensionsTests : TweenTestBase
{
    [Fact]
    public void FastBeyond360TurnsThroughEveryDegreeAndSettlesFromTheReadBackAngle()
    {
        // A wheel at rest spins to -1800 - 19, reads back its normalised angle and settles 19 degrees on.
        var wheel = NewTransform();
        var seen = new List<float>();
        // This mode keeps the whole turns. In 20 frames the wheel covers 1819 degrees, 90.95 per
        // frame, so the first frame reads 360 - 90.95. The end is five turns and 19 degrees back,
        // which reads as 341.
        wheel.TweenLocalRotate(new Vector3(0, 0, -1819), 2, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(wheel.localEulerAngles.z))
            .OnComplete(() =>
            {
                var e = wheel.localEulerAngles;
                Near(341, e.z, 0.01f);
                wheel.TweenLocalRotate(e + new Vector3(0, 0, 19), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.OutQuad);
            });
        Frames(1);
        Near(360 - 90.95f, wheel.localEulerAngles.z, 0.01f);
        // These frames finish the spin, whose completion callback starts the settling tween. That
        // needs five frames, and the next call gives it one to spare.
        Frames(19);
        Frames(6);
        Near(0, Quaternion.Angle(Quaternion.identity, wheel.localRotation), 0.01f);
        // The update callback runs once per frame of the spin, the last one included, and not for
        // the settling tween.
        Assert.Equal(20, seen.Count);
    }

    /// <summary>
    /// From 350 to 10 the way is 20 degrees up through 0, not 340 down. An exact half turn, 180 to
    /// 360, goes upwards through 270. A target of 810 drops its two full turns and becomes 90, so
    /// halfway is 45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(180f, 360f, 270f)]
    [InlineData(0f, 720f + 90f, 45f)]
    public void FastTakesTheShortestWay(float from, float to, float halfway)
    {
        var t = NewTransform();
        t.localEulerAngles = new Vector3(0, 0, from);
        var tween = t.TweenLocalRotate(new Vector3(0, 0, to), 1).SetEase(Ease.Linear);
        Frames(5);
        Near(halfway, t.localEulerAngles.z, 0.01f);
        Frames(5);
        Near(Quaternion.Normalize360(to), t.localEulerAngles.z, 0.01f);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void WorldRotationFromAHalfTurnQuaternion()
    {
        var card = NewTransform();
        // This quaternion is a half turn about z, so the tween starts from 180 degrees and is at
        // 270 halfway to 360.
        card.rotation = new Quaternion(0, 0, 1, 0);
        card.TweenRotate(new Vector3(0, 0, 360), 1).SetEase(Ease.Linear);
        Frames(5);
        Near(270, card.eulerAngles.z, 0.01f);
        Frames(5);
        Near(0, Quaternion.Angle(Quaternion.identity, card.rotation), 0.01f);
    }

    [Fact]
    public void LocalAxisAddAddsToTheStartRotation()
    {
        var t = NewTransform();
        t.localEulerAngles = new Vector3(0, 0, 30);
        t.TweenLocalRotate(new Vector3(0, 0, 400), 1, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        Frames(10);
        // 30 + 400 = 430 degrees, which reads back as 70.
        Near(70, t.localEulerAngles.z, 0.01f);
    }

    [Fact]
    public void WorldAndAxisMovesUnderAParent()
    {
        var parent = NewTransform("parent");
        parent.position = new Vector3(100, 0, 0);
        var child = NewTransform("child");
        // False keeps the child's local values, so it starts at (100, 5, 0) in the world. Moving
        // it to the world origin must then leave it at -100 locally.
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 5, 0);
        child.TweenMove(new Vector3(0, 0, 0), 1).SetEase(Ease.Linear);
        var other = NewTransform();
        other.localPosition = new Vector3(1, 2, 3);
        // Both tweens write a single axis; the other coordinates must keep their starting values.
        other.TweenLocalMoveY(12, 1).SetEase(Ease.Linear);
        other.TweenScaleX(3, 1).SetEase(Ease.Linear);
        Frames(10);
        Near(Vector3.zero, child.position);
        Near(new Vector3(-100, 0, 0), child.localPosition);
        Assert.Equal(new Vector3(1, 12, 3), other.localPosition);
        Assert.Equal(new Vector3(3, 1, 1), other.localScale);
    }

    [Fact]
    public void ComponentControlActsOnThatTargetsTweens()
    {
        var t = NewTransform();
        t.TweenLocalMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear);
        Frames(2);
        // The control calls return how many tweens they reached. Completing the paused tween also
        // kills it, so the last call finds none.
        Assert.Equal(1, t.TweenPause());
        Frames(3);
        Near(2, t.localPosition.x);
        Assert.Equal(1, t.TweenComplete());
        Assert.Equal(10, t.localPosition.x);
        Assert.Equal(0, t.TweenKill());
    }
}
