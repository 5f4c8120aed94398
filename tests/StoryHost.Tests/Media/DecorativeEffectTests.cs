/*
 * Runs small visual effects one at a time on a bare test engine and checks the state they leave on
 * their image, transform or own counters. Most tests create an effect through Add, set its fields,
 * advance the clock through Frames and compare the result with a value worked out from the number
 * of frames. The constructor makes the fixed step equal to the frame length, so a count of frames
 * is also a count of fixed steps. FlashLight is the exception: its pattern is asked directly for
 * given times, without a clock.
 */
using StoryHost.Media.Effects;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Particles;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Media;

/// <summary>The self-running decorations, each stepped on the test clock at 50 frames a second (one fixed step a frame).</summary>
public class DecorativeEffectTests : IDisposable
{
    private const double Frame = 0.02;
    private readonly TestEngine _t = new();

    /// <summary>
    /// The engine field is initialised before this body runs, so the step is set with the engine
    /// already in place. A different step would break the frame counts that the tests turn into
    /// seconds and turns.
    /// </summary>
    public DecorativeEffectTests() => Time.fixedDeltaTime = (float)Frame;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The image goes on before the effect, so an effect that works on its object's image has one
    /// from the start.
    /// </summary>
    private T Add<T>(out Image image) where T : Component, new()
    {
        var go = new GameObject("effect", typeof(RectTransform));
        image = go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    private void Frames(int n) => _t.Steps(n, Frame);

    [Fact]
    public void SinFlashBlinksEverySecondPulsesAlphaAndSize()
    {
        var blink = Add<SinFlash>(out var blinkImage);
        blink.EffType = 0;
        var seen = new List<bool>();
        for (var i = 0; i < 200; i++)
        {
            Frames(1);
            seen.Add(blinkImage.enabled);
        }
        // hidden for one second, shown for the next: runs of about 50 frames
        var runs = seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
        // Four seconds of one-second runs have three changes between them, or four when one more
        // falls at the very end. About half of the 200 frames are visible.
        Assert.InRange(runs, 3, 4);
        Assert.InRange(seen.Count(v => v), 90, 110);

        var pulse = Add<SinFlash>(out var pulseImage);
        pulse.EffType = 1;
        var alphas = new List<float>();
        // Two seconds have to cover a whole pulse, as both ends must be seen. The alpha swings by
        // 0.5 around 1 and is stored unclamped, up to 1.5.
        for (var i = 0; i < 100; i++)
        {
            Frames(1);
            alphas.Add(pulseImage.color.a);
        }
        Assert.InRange(alphas.Min(), 0.5f, 0.52f);
        Assert.InRange(alphas.Max(), 1.48f, 1.5f);

        var grow = Add<SinFlash>(out _);
        grow.EffType = 2;
        grow.maxSize = 2;
        grow.minSize = 0.5f;
        grow.bra = new GameObject("bra");
        Frames(7);
        // The bracket runs from 0 to 1, so the size lies between 0.5 and 2 × 1.2 + 0.5 = 2.9. The
        // clock has already run 300 frames for the parts above, so the phase is read from
        // Time.fixedTime, not from the seven frames.
        var expected = 2 * (0.5f * MathF.Sin(5 * Time.fixedTime) + 0.5f) * 1.2f + 0.5f;
        Assert.Equal(expected, grow.transform.localScale.x, 4);
        Assert.Equal(grow.transform.localScale, grow.bra.transform.localScale);
    }

    [Theory]
    [InlineData(0, 3f, new[] { 0.05f, 0.5f, 0.95f }, new[] { true, true, true })]
    [InlineData(2, 3f, new[] { 0.05f, 0.5f, 0.7f, 0.95f }, new[] { false, false, true, true })]
    [InlineData(1, 3f, new[] { 0.2f, 0.4f, 0.9f }, new[] { false, true, true })]
    // one second later the same light takes the next pattern: k = (id + 1) mod 3
    [InlineData(1, 3f, new[] { 1.05f, 1.5f, 1.95f }, new[] { false, false, true })]
    public void FlashLightsTakeTurns(int id, float timeL, float[] times, bool[] lit)
    {
        // In the shifted case, id 1 during the second from 1 to 2 has k = 2 and so repeats id 2's
        // first second: dark at 0.05 and 0.5, lit at 0.95.
        for (var i = 0; i < times.Length; i++)
            Assert.True(FlashLight.IsLit(id, timeL, times[i]) == lit[i], $"id {id} at {times[i]}");
    }

    /// <summary>
    /// The speed is added in degrees each frame, and a turn counts when the angle reads back below
    /// the speed. At 120 the readings are 120, 240 and 0, and only the last is below 120. A num of
    /// 0 sets no limit, so isAuto stays true.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 1, 1)]      // 2.5 reads back as 2, below 2.5: the first frame already counts
    [InlineData(120f, 0, 3, 1)]      // 120, 240, 360: a turn on the third frame
    [InlineData(-1f, 0, 720, 0)]     // a negative speed never counts
    public void AutoRotationCountsTurns(float speed, int num, int frames, int turns)
    {
        var spin = Add<AutoRotation>(out _);
        spin.speed = speed;
        spin.num = num;
        spin.StartRotate();
        Frames(frames);
        Assert.Equal(turns, spin._curNUm);
        Assert.True(spin.isAuto);
    }

    [Fact]
    public void AutoRotationStopsUprightAfterItsTurns()
    {
        var spin = Add<AutoRotation>(out _);
        spin.speed = 90;
        spin.num = 2;
        // At 90 degrees a frame a turn takes four frames, so the second turn ends on the eighth,
        // with the angle back at 0. The effect turns here without a call to StartRotate.
        Frames(8);
        Assert.False(spin.isAuto);
        Assert.Equal(2, spin._curNUm);
        Assert.Equal(0, spin.transform.localEulerAngles.z, 3);
        Frames(3);
        Assert.Equal(0, spin.transform.localEulerAngles.z, 3);
        spin.StartRotate();
        Frames(1);
        Assert.Equal(90, spin.transform.localEulerAngles.z, 3);
    }

    [Theory]
    [InlineData(9f, 160, 3)]     // every second
    [InlineData(10f, 5, 5)]     // every frame
    public void NodeRotationTicks(float rotSpeed, int frames, int ticks)
    {
        var dial = Add<NodeRotation>(out _);
        dial.rotSpeed = rotSpeed;
        dial.rot = new Vector3(0, 0, 10);
        // 160 frames are 3.2 s, which keeps the third one-second tick clear of the rounding at
        // exactly 3 s.
        Frames(frames);
        Assert.Equal(ticks * 10 % 360, dial.transform.localEulerAngles.z, 2);
    }

    [Fact]
    public void HandMoveSwingsToAndFroAndTreatsNoSpeedAsOne()
    {
        var hand = Add<HandMove>(out _);
        hand.transform.localPosition = new Vector3(10, 0, 0);
        hand.distance = new Vector3(100, 0, 0);
        Frames(1);                     // start, and the first step
        Assert.Equal(1, hand.moveSpeed);
        // 25 steps of 0.02 s bring _curTime to about 0.5, so x is about 10 + 50 = 60.
        Frames(24);
        Assert.InRange(hand._curTime, 0.45f, 0.55f);
        Assert.Equal(10 + 100 * hand._curTime, hand.transform.localPosition.x, 3);
        // After 75 steps in all, _curTime has started again from 0 at the far end and is near 0.5
        // once more. It counts up on the way back too, so x is now 110 less the distance covered.
        Frames(50);                    // past the far end: on the way back
        Assert.Equal(1, hand._maxNum);
        Assert.InRange(hand._curTime, 0.45f, 0.55f);
        Assert.Equal(110 - 100 * hand._curTime, hand.transform.localPosition.x, 3);
    }

    [Fact]
    public void ParticleCtrlHidesUntilAskedThenPlaysTheParticlesBelowIt()
    {
        var ctrl = new GameObject("burst", typeof(RectTransform)).AddComponent<ParticleCtrl>();
        var child = new GameObject("sparks", typeof(RectTransform));
        child.transform.SetParent(ctrl.transform, false);
        var sparks = child.AddComponent<ParticleSystem>();
        // Without this the particles could start by themselves, and isPlaying would say nothing
        // about playEff.
        sparks.playOnAwake = false;
        Frames(1);
        Assert.False(ctrl.gameObject.activeSelf);
        ctrl.playEff();
        Assert.True(ctrl.gameObject.activeSelf);
        Frames(10);
        Assert.True(sparks.isPlaying);
        Assert.True(sparks.particleCount > 0);

        var bare = new GameObject("bare").AddComponent<ParticleCtrl>();
        Frames(1);
        bare.playEff();
        Assert.True(_t.Logged(LogType.Warning, "ParticleCtrl.playEff on bare"));
    }

    [Fact]
    public void AFFAnimAddsItsEndKeyAtStart()
    {
        var anim = new GameObject("fly", typeof(RectTransform)).AddComponent<AFFAnim>();
        var end = new GameObject("end", typeof(RectTransform)).GetComponent<RectTransform>()!;
        end.position = new Vector3(30, 40, 0);
        anim.endTrans = end;
        anim.animConfigs.Add(new AnimConfig { pos = Vector3.one, alpha = 1 });
        Frames(1);
        Assert.Equal(2, anim.animConfigs.Count);
        Assert.Equal(new Vector3(30, 40, 0), anim.animConfigs[1].pos);
        // The added key takes the position of endTrans, with alpha and scale at zero, so the
        // flight ends invisible at its target.
        Assert.Equal((0f, Vector3.zero), (anim.animConfigs[1].alpha, anim.animConfigs[1].scale));
        anim.PlayAnim();
    }
}
