/*
 * Checks how a scroll view moves its content by setting a position, dragging, flinging, turning
 * the wheel and using a scrollbar. The content can travel 1000 - 400 = 600 units, and most
 * expected numbers follow from that: its y is 0 at the top and 600 at the bottom, while the
 * normalised position runs from 1 down to 0. The constructor builds the view and steps one frame;
 * tests that depend on movement over time step further frames themselves.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.Events;

/// <summary>A 400 × 400 view at the screen centre over a content anchored to its top, 400 wide and 1000 high.</summary>
public class ScrollRectTests : IDisposable
{
    private readonly PointerRig _r = new();
    private static readonly Vector2 _centre = PointerRig.Centre;
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<Vector2> _changes = new();

    public ScrollRectTests()
    {
        var view = _r.Image(_r.Canvas.transform, "view", 400);
        view.gameObject.AddComponent<RectMask2D>();
        // The width is 0 because the anchors set below stretch the content across the view, and a
        // size is then added to the stretched width. The height is not stretched, so 1000 is the
        // real height.
        _content = UIFactory.CreateRect(view.transform, "content", new Vector2(0, 1000));
        _content.anchorMin = new Vector2(0, 1);
        _content.anchorMax = new Vector2(1, 1);
        // With pivot and anchors at the top edge, the anchored y is how far the content has moved
        // up.
        _content.pivot = new Vector2(0.5f, 1);
        _content.anchoredPosition = Vector2.zero;
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        _scroll.content = _content;
        _scroll.horizontal = false;
        _scroll.onValueChanged.AddListener(_changes.Add);
        _r.Test.Step();
    }

    public void Dispose() => _r.Dispose();

    private float Y => _content.anchoredPosition.y;

    /// <summary>
    /// The normalised position is 1 - y / 600, so 300 gives 0.5. The last case, 1 - 900 / 600 =
    /// -0.5, shows that a place past the end is neither clamped when read nor when set.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(300f, 0.5f)]
    [InlineData(600f, 0f)]
    [InlineData(900f, -0.5f)]
    public void TheNormalisedPositionReadsAndSetsTheContentPlace(float y, float normalised)
    {
        // No frame is stepped in this test, so the view has no chance to pull the content back
        // from 900.
        _content.anchoredPosition = new Vector2(0, y);
        Assert.Equal(normalised, _scroll.verticalNormalizedPosition, 3);
        _content.anchoredPosition = Vector2.zero;
        _scroll.verticalNormalizedPosition = normalised;
        Assert.Equal(y, Y, 2);
    }

    [Fact]
    public void TheNormalisedPositionFollowsContentSizeChanges()
    {
        _scroll.verticalNormalizedPosition = 0;
        Assert.Equal(600, Y, 2);
        // The travel becomes 1600 - 400 = 1200 while y stays 600, and 1 - 600 / 1200 is 0.5.
        _content.sizeDelta = new Vector2(0, 1600); // grows at the bottom: the same place is now higher up
        Assert.Equal(0.5f, _scroll.verticalNormalizedPosition, 3);
        _content.sizeDelta = new Vector2(0, 300); // smaller than the view: it counts as the view's size
        _content.anchoredPosition = Vector2.zero;
        Assert.Equal(0f, _scroll.verticalNormalizedPosition, 3);
        // There is no travel left, so setting any fraction must leave the content at 0.
        _scroll.verticalNormalizedPosition = 0.3f;
        Assert.Equal(0f, Y, 2);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Elastic)]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Unrestricted)]
    public void ContentPastTheEndComesBackByMovementType(ScrollRect.MovementType type)
    {
        _scroll.movementType = type;
        _scroll.inertia = false;
        _content.anchoredPosition = new Vector2(0, 900); // 300 past the bottom end
        _r.Test.Step();
        // One frame tells the types apart: elastic is part of the way back, clamped is already at
        // the end, and unrestricted is still where it was put after all 61 frames.
        var afterOne = Y;
        _r.Test.Steps(60);
        switch (type)
        {
            case ScrollRect.MovementType.Elastic:
                Assert.InRange(afterOne, 601, 899);
                Assert.Equal(600, Y, 1);
                break;
            case ScrollRect.MovementType.Clamped:
                Assert.Equal(600, afterOne, 1);
                break;
            case ScrollRect.MovementType.Unrestricted:
                Assert.Equal(900, Y, 1);
                break;
        }
        Assert.Equal(Vector2.zero, _scroll.velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterAFlingTheContentGlidesAndSlowsToAStopWithInertia(bool inertia)
    {
        _scroll.inertia = inertia;
        _r.Press(_centre);
        // Five moves of 20 px end 100 px above the press.
        for (var i = 1; i <= 5; i++) _r.Move(_centre + new Vector2(0, 20 * i));
        var released = Y;
        Assert.Equal(80, released, 1); // the drag began at the first move, 20 px along
        _r.Release();
        if (!inertia)
        {
            _r.Test.Steps(60);
            Assert.Equal(released, Y, 2);
            return;
        }
        Assert.True(_scroll.velocity.y > 100);
        // The frame that handles the release already glides, so this is the distance of the first
        // gliding frame, kept to compare with a later one.
        var earlyStep = Y - released;
        _r.Test.Steps(30);
        var before = Y;
        _r.Test.Step();
        Assert.True(Y - before < earlyStep); // slowing down
        _r.Test.Steps(600);
        Assert.Equal(Vector2.zero, _scroll.velocity);
        // The glide must carry the content at least 50 units on, and must not leave it past the
        // bottom end.
        Assert.InRange(Y, released + 50, 600);
    }

    [Fact]
    public void PullingPastTheEndStretchesAndSpringsBack()
    {
        _r.Press(_centre);
        _r.Move(_centre - new Vector2(0, 20));
        _r.Move(_centre - new Vector2(0, 220)); // 200 px down past the top end
        // The first move starts the drag and the second pulls 200 px. The content follows, but by
        // less than the pointer, so it stays short of -200.
        Assert.InRange(Y, -199, -1);
        _r.Release();
        _r.Test.Steps(120);
        Assert.Equal(0, Y, 1);
    }

    [Fact]
    public void TheWheelMovesBySensitivityAndRaisesValueChanged()
    {
        _scroll.scrollSensitivity = 25;
        _changes.Clear();
        // The pointer must be over the view for the wheel to reach it; both are set for the same
        // frame. Two notches at 25 each move the content up by 50.
        _r.Source.MoveTo(_centre).Scroll(new Vector2(0, -2)); // towards the player: further down the content
        _r.Test.Step();
        Assert.Equal(50, Y, 2);
        Assert.NotEmpty(_changes);
        Assert.Equal(1 - 50f / 600, _changes[^1].y, 3);
    }

    [Fact]
    public void DraggingTheScrollbarHandleScrollsTheView()
    {
        // A 400-high track right of the view; the handle is 0.4 of it, so 240 units of travel cover the content.
        var track = UIFactory.CreateRect(_r.Canvas.transform, "bar", new Vector2(20, 400), new Vector2(300, 0));
        var handle = UIFactory.CreateStretched(UIFactory.CreateStretched(track, "area"), "handle");
        // Gives the handle something for the pointer to hit.
        handle.gameObject.AddComponent<Image>();
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.direction = Scrollbar.Direction.BottomToTop;
        _scroll.verticalScrollbar = bar;
        _r.Test.Step();

        // The track covers device y 100 to 500 and the handle is 160 high, so at the top it spans
        // 340 to 500 and the grip at 450 is on it.
        var grip = _centre + new Vector2(300, 150); // on the handle, which sits at the top
        _r.Press(grip);
        Assert.Equal(0, Y, 1);
        // Half of the 240 units of travel, so the value falls from 1 to 0.5 and the content moves
        // 300.
        _r.Move(grip - new Vector2(0, 120));
        Assert.Equal(0.5f, bar.value, 2);
        Assert.Equal(300, Y, 1);
        _r.Release();
    }

    [Fact]
    public void AScrollbarShowsAndMovesTheView()
    {
        var track = UIFactory.CreateRect(_r.Canvas.transform, "bar", new Vector2(20, 400), new Vector2(300, 0));
        var handle = UIFactory.CreateStretched(track, "handle");
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.direction = Scrollbar.Direction.BottomToTop;
        _scroll.verticalScrollbar = bar;
        _scroll.verticalScrollbarVisibility = ScrollRect.ScrollbarVisibility.AutoHide;
        _r.Test.Step();
        // The view shows 400 of 1000 units, and a value of 1 is the top because the bar runs from
        // bottom to top.
        Assert.Equal(0.4f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);

        bar.value = 0.25f;
        // (1 - 0.25) × 600, reached without stepping a frame.
        Assert.Equal(450, Y, 1);

        // Content shorter than the view leaves nothing to scroll, so the bar's object is switched
        // off. At 500 it must come back, which the inactive bar cannot do for itself: the view has
        // to switch it on.
        _content.sizeDelta = new Vector2(0, 300);
        _content.anchoredPosition = Vector2.zero;
        _r.Test.Step();
        Assert.False(bar.gameObject.activeSelf);
        _content.sizeDelta = new Vector2(0, 500);
        _r.Test.Step();
        Assert.True(bar.gameObject.activeSelf);
    }
}
