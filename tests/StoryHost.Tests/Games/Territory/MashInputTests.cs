/*
 * Builds a canvas with a field image that carries the controller and a cutter rectangle inside it,
 * then feeds input through the pointer rig. Each test reads the result at both ends: the direction
 * the controller's cutter took and the position of the rectangle on screen.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;
using StoryHost.Tests.Platform.Events;

namespace StoryHost.Tests.Games.Territory;

/// <summary>The controller driven through real pointer and keyboard input.</summary>
public class MashInputTests : IDisposable
{
    private readonly PointerRig _rig = new();
    private readonly mash _controller;
    private readonly RectTransform _cutter;

    public MashInputTests()
    {
        // The field fills the 800 × 600 canvas and takes the drags; the cutter is a child of it.
        var field = _rig.Image(_rig.Canvas.transform, "field", 1000);
        _cutter = UIFactory.CreateRect(field.transform, "cutter", new Vector2(10, 10));
        _controller = field.gameObject.AddComponent<mash>();
        _controller.dragTarget = _cutter;
        _controller.dragRangeRect = field.rectTransform;
        _controller.DrawLineList = new GameObject("lines");
        _rig.Test.Step(); // the controller starts
        // Set only after the controller has started, so the tests begin from (100, 100) whatever
        // position starting gives the cutter.
        _cutter.localPosition = new Vector3(100, 100, 0);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The drag adds up to (-120, 8), so the larger, horizontal part must decide the direction.
    /// Only the side moved to is checked, not the distance.
    /// </summary>
    [Fact]
    public void Swipe_with_the_pointer_turns_the_cutter()
    {
        _rig.Press(PointerRig.Centre);
        _rig.Move(PointerRig.Centre + new Vector2(-60, 5));
        _rig.Move(PointerRig.Centre + new Vector2(-120, 8));
        _rig.Release();

        Assert.Equal(Direction.left, _controller.Cutter.direction);
        Assert.True(_cutter.localPosition.x < 100);
    }

    /// <summary>
    /// Three frames take y from 100 to 88, which is 4 units a frame, and x must not change.
    /// </summary>
    [Fact]
    public void Arrow_key_turns_the_cutter()
    {
        _rig.Source.HoldKey(KeyCode.DownArrow);
        _rig.Test.Steps(3);

        Assert.Equal(Direction.down, _controller.Cutter.direction);
        Assert.Equal(new Vector3(100, 88, 0), _cutter.localPosition);
    }
}
