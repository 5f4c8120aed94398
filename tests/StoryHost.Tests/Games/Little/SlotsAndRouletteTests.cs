using StoryHost.Games.Little;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Games.Little;

/// <summary>The slot reel, the roulette wheel and the time bar, stepped at 100 frames a second.</summary>
public class SlotsAndRouletteTests : IDisposable
{
    private const double Frame = 0.01;
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private void Seconds(double s) => _t.Steps((int)Math.Round(s / Frame), Frame);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReelStopsAtItsTargetWithOrWithoutTheBigWinBounce(bool bigWin)
    {
        var reel = new GameObject("reel").AddComponent<SlotMov>();
        var target = new Vector3(0, -640.4f, 0);
        reel.MoveTo(1, target, bigWin);
        Seconds(0.5);
        Assert.Equal(Mathf.Round(reel.transform.localPosition.y), reel.transform.localPosition.y);   // snapped to whole units
        Seconds(0.5);
        Assert.Equal(bigWin ? -740 : -640, reel.transform.localPosition.y, 3);
        Seconds(0.25);
        if (bigWin)
            Assert.InRange(reel.transform.localPosition.y, -700, -641);
        Seconds(0.25);
        Assert.Equal(-640, reel.transform.localPosition.y, 3);
    }

    [Theory]
    [InlineData(0f, 341f, 0f)]          // to -19, reads back 341, settles on 360: shows 0
    [InlineData(100f, 81f, 100f)]
    [InlineData(-1800f, 341f, 0f)]      // five full turns backwards, 19 degrees past, back onto 0
    public void TheWheelStopsShortOfItsAngleThenSettlesOntoIt(float z, float stopped, float settled)
    {
        var wheel = new GameObject("wheel").AddComponent<RouletteRot>();
        wheel.RotateTo(2, new Vector3(0, 0, z));
        Seconds(1);
        var halfway = wheel.transform.localEulerAngles.z;
        Seconds(1);
        Assert.InRange(Mathf.DeltaAngle(stopped, wheel.transform.localEulerAngles.z), -0.1f, 0.1f);
        Seconds(0.5);
        Assert.InRange(Mathf.DeltaAngle(settled, wheel.transform.localEulerAngles.z), -0.1f, 0.1f);
        if (z == -1800f)
            Assert.NotEqual(0, halfway, 1);     // it really turned on the way, not just jumped
    }

    private static (SlotMov Reel, Scrollbar Bar) Stepper(float value)
    {
        var go = new GameObject("reel", typeof(RectTransform));
        var bar = go.AddComponent<Scrollbar>();
        bar.value = value;
        return (go.AddComponent<SlotMov>(), bar);
    }

    [Fact]
    public void TheScrollBarStepsTowardsItsValueAndLandsOnIt()
    {
        var (reel, bar) = Stepper(0.2f);
        reel.ScrollbarValueMoveTo(0.5f);
        _t.Steps(10, Frame);
        Assert.Equal(0.3f, bar.value, 3);
        _t.Steps(30, Frame);
        Assert.Equal(0.5f, bar.value);

        // twice lower: both step downwards
        reel.ScrollbarValueMoveTo(0.4f);
        _t.Steps(3, Frame);
        reel.ScrollbarValueMoveTo(0.3f);
        Assert.True(reel.barMoveSpeed < 0);
        _t.Steps(30, Frame);
        Assert.Equal(0.3f, bar.value);

        // to where it is: one step up, at once set back
        reel.ScrollbarValueMoveTo(0.3f);
        _t.Steps(1, Frame);
        Assert.Equal(0.3f, bar.value);

        // out of range: the bar stays within 0..1 and the stepping goes on
        reel.barMoveTime = 0.05f;
        reel.ScrollbarValueMoveTo(1.5f);
        _t.Steps(500, Frame);
        Assert.Equal(1f, bar.value);
        reel.ScrollbarValueMoveTo(0.98f);
        Assert.True(reel.barMoveSpeed < 0);
        _t.Steps(20, Frame);
        Assert.Equal(0.98f, bar.value);
    }

    [Fact]
    public void WithoutAScrollBarTheCallerGetsANullReference()
    {
        var reel = new GameObject("reel").AddComponent<SlotMov>();
        Assert.Throws<NullReferenceException>(() => reel.ScrollbarValueMoveTo(0.5f));
    }

    [Fact]
    public void TheTimeBarFillsThenHidesItsPanelAndIsEmptyNextTime()
    {
        var panel = new GameObject("panel", typeof(RectTransform));
        var barObject = new GameObject("bar", typeof(RectTransform));
        barObject.transform.SetParent(panel.transform, false);
        var rect = (RectTransform)barObject.transform;
        rect.sizeDelta = new Vector2(400, 20);
        var bar = barObject.AddComponent<Slotsslider>();
        _t.Steps(1, Frame);
        bar.slider(3);
        Seconds(1.5);
        Assert.Equal(200, rect.rect.width, 0);
        Assert.Equal(20, rect.rect.height);
        Seconds(1.5);
        _t.Steps(1, Frame);     // the sum of the frame times may fall a hair short of 3
        Assert.False(panel.activeSelf);
        Assert.False(bar.isfull);
        Assert.Equal((0f, false), (bar.Time, bar.isshow));
        Assert.Equal(0, rect.rect.width, 3);

        // hidden by anyone mid-fill: the fill stops and starts again empty
        panel.SetActive(true);
        bar.slider(2);
        Seconds(1);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal((0f, false), (bar.Time, bar.isshow));
    }
}
