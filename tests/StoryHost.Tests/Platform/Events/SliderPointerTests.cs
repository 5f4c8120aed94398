/*
 * Checks how a slider turns pointer positions into values: a press on the track, a drag, a grab of
 * the handle off its centre, and no reaction when it is not interactable. The slider is stepped
 * once before each test, so it is laid out when the first press comes.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Tests.Platform.Events;

public class SliderPointerTests : IDisposable
{
    private readonly PointerRig _r = new();
    private readonly Slider _slider;

    public SliderPointerTests()
    {
        _slider = ControlFactory.CreateSlider(_r.Canvas.transform, "slider", new Vector2(400, 40));
        _r.Test.Step();
    }

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// The slider is 400 wide and centred on x 400, so it runs from 200 to 600: 0.75 is x 500, and
    /// 2 is x 1000, far past the end.
    /// </summary>
    private static Vector2 At(float fraction) => new(200 + 400 * fraction, 300);

    [Fact]
    public void APressOnTheTrackSetsTheValueAndADragFollowsFromTheFirstPixel()
    {
        var heard = new List<float>();
        _slider.onValueChanged.AddListener(heard.Add);
        _r.Press(At(0.75f));
        Assert.Equal(0.75f, _slider.value, 3);
        _r.Move(At(0.75f) + new Vector2(4, 0)); // below the drag threshold, still a drag
        // 4 px of 400 is 0.01.
        Assert.Equal(0.76f, _slider.value, 3);
        _r.Move(At(2f));
        _r.Release();
        Assert.Equal(1f, _slider.value, 3);
        // The move past the end stops at 1, and the release adds no further change.
        Assert.Equal(new[] { 0.75f, 0.76f, 1f }, heard.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotMakeItJump()
    {
        _slider.value = 0.5f;
        _r.Test.Step();
        _r.Press(At(0.5f) + new Vector2(10, 0)); // on the handle, right of its centre
        Assert.Equal(0.5f, _slider.value, 3);
        // The 10 px between pointer and handle centre are kept through the drag; otherwise the
        // value would be 0.625.
        _r.Move(At(0.6f) + new Vector2(10, 0));
        Assert.Equal(0.6f, _slider.value, 3);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        _slider.interactable = false;
        _r.Press(At(0.8f));
        _r.Move(At(0.9f));
        Assert.Equal(0f, _slider.value);
    }
}
