/*
 * Checks that sliders and scrollbars clamp, round and report their values, and that the anchors of
 * fill and handle follow. xUnit creates a new instance for each test case, so each gets its own
 * engine and canvas, and Dispose takes the engine down afterwards. No frame is stepped here: the
 * assertions read the state straight after the setters, which therefore have to move the anchors
 * at once.
 */
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.UI;

public class SliderTests : IDisposable
{
    private readonly TestEngine _t = new(new DeviceProfile("test", 800, 600, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 800, 600)));
    private readonly Canvas _canvas;

    public SliderTests() => _canvas = UIFactory.CreateCanvas("c");
    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, true, 2.5f, 2f, 0.2f)]   // whole numbers round half to even
    [InlineData(0f, 10f, false, 12f, 10f, 1f)]
    [InlineData(-5f, 5f, false, -9f, -5f, 0f)]
    public void ValuesAreClampedAndRounded(float min, float max, bool whole, float set, float value, float normalized)
    {
        var slider = ControlFactory.CreateSlider(_canvas.transform, "s", new Vector2(200, 20));
        // Range and rounding are set before the value, so they apply to it: 2.5 in 0..10 with
        // whole numbers becomes 2, and (2 - 0) / (10 - 0) gives 0.2.
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.value = set;
        Assert.Equal(value, slider.value, 4);
        Assert.Equal(normalized, slider.normalizedValue, 4);
    }

    [Fact]
    public void ChangesNotifyOnceAndMoveFillAndHandle()
    {
        var slider = ControlFactory.CreateSlider(_canvas.transform, "s", new Vector2(200, 20));
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        slider.value = 0.3f;
        slider.value = 0.3f;
        slider.SetValueWithoutNotify(0.6f);
        // Three assignments give one event: the repeated 0.3 is no change, and
        // SetValueWithoutNotify is silent but still moves fill and handle to 0.6.
        Assert.Equal(new[] { 0.3f }, heard);
        Assert.Equal(0.6f, slider.fillRect!.anchorMax.x, 4);
        Assert.Equal(0.6f, slider.handleRect!.anchorMin.x, 4);

        slider.direction = Slider.Direction.RightToLeft;
        // The fill now grows from the right edge, so 0.6 covers 1 - 0.6 = 0.4 up to 1.
        Assert.Equal(0.4f, slider.fillRect.anchorMin.x, 4);
        Assert.Equal(1f, slider.fillRect.anchorMax.x, 4);

        var fill = slider.fillRect.GetComponent<Image>()!;
        fill.type = Image.Type.Filled;
        slider.value = 0.8f;
        Assert.Equal(0.8f, fill.fillAmount, 4);
    }

    [Fact]
    public void PointerPositionsMapAlongTheTrack()
    {
        var slider = ControlFactory.CreateSlider(_canvas.transform, "s", new Vector2(200, 20)); // screen x 300..500
        Assert.True(slider.SetValueFromScreenPoint(new Vector2(350, 300), null));
        Assert.Equal(0.25f, slider.value, 4);
        // 900 lies past the track's right end at 500, so the value stops at 1.
        slider.SetValueFromScreenPoint(new Vector2(900, 300), null);
        Assert.Equal(1f, slider.value, 4);
    }

    [Fact]
    public void ScrollbarHandleSpansItsSizeAndStepsSnap()
    {
        var bar = UIFactory.CreateRect(_canvas.transform, "bar", new Vector2(20, 200)).gameObject.AddComponent<Scrollbar>();
        var handle = UIFactory.CreateStretched(UIFactory.CreateStretched(bar.transform, "area"), "handle");
        bar.handleRect = handle;
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.size = 0.25f;
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        bar.value = 1f;
        // The handle covers 0.25 and travels the remaining 0.75, so value 1 puts its lower edge at
        // 1 * 0.75.
        Assert.Equal(0.75f, handle.anchorMin.y, 4);
        Assert.Equal(1f, handle.anchorMax.y, 4);
        Assert.Equal(0f, handle.anchorMin.x);
        Assert.Equal(1f, handle.anchorMax.x);

        bar.numberOfSteps = 3;
        bar.value = 0.3f;
        // Three steps leave the stops 0, 0.5 and 1; 0.3 snaps to 0.5, which is also what listeners
        // hear.
        Assert.Equal(0.5f, bar.value, 4);
        Assert.Equal(new[] { 1f, 0.5f }, heard);

        bar.direction = Scrollbar.Direction.TopToBottom;
        Assert.Equal(0.375f, handle.anchorMin.y, 4);
        Assert.Equal(0.625f, handle.anchorMax.y, 4);
    }
}
