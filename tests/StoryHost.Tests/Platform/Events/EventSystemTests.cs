/*
 * Checks how the event system turns pointer input into handler calls: which graphic is hit, which
 * ancestor receives the event, and when a press becomes a click or a drag. Tests lay out objects
 * on the PointerRig's canvas, move its pointer, and compare the "name:Event" lines returned by
 * Take. Those lines share one list, so the expected arrays fix the order between objects as well
 * as the events themselves. The small behaviours at the end handle a single concern each, to
 * separate press from click.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.Events;

public class EventSystemTests : IDisposable
{
    private readonly PointerRig _r = new();
    private static readonly Vector2 _centre = PointerRig.Centre;

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Refuses every point. The test puts it on the holder, not on the graphic, so it also shows
    /// that a filter rejects hits on what lies below it in the tree.
    /// </summary>
    private sealed class Refuse : GameBehaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
    }

    [Fact]
    public void TheTopMostGraphicTakesTheTap()
    {
        _r.Listening(_r.Canvas.transform, "below");
        // Added after "below" on the same canvas, so it is drawn over it and wins the tap.
        _r.Listening(_r.Canvas.transform, "above");
        // A canvas made later but sorted lower is drawn underneath.
        var under = _r.NewCanvas("under", sortingOrder: -1);
        // Wide enough that a point 100 to the right of the centre lies on this graphic alone,
        // while at the centre the main canvas covers it.
        _r.Listening(under.transform, "underneath", 400);

        _r.Tap(_centre);
        Assert.Equal(new[] { "above:Down", "above:Up", "above:Click" }, _r.Take());
        _r.Tap(_centre + new Vector2(100, 0));
        Assert.Equal(new[] { "underneath:Down", "underneath:Up", "underneath:Click" }, _r.Take());
    }

    public static TheoryData<string> Blockers => new() { "filter", "group", "no target", "clipped by mask", "clipped by rect mask", "inactive" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void ATapPassesThroughWhatRefusesIt(string blocker)
    {
        _r.Listening(_r.Canvas.transform, "below");
        var holder = UIFactory.CreateRect(_r.Canvas.transform, "holder", new Vector2(100, 100));
        // Three times as wide as its holder. With the holder moved 120 to the right, the holder
        // covers 70 to 170 from the centre and this child -30 to 270, so the centre is on the
        // child but outside the mask.
        var above = _r.Listening(holder, "above", 300);
        switch (blocker)
        {
            case "filter": holder.gameObject.AddComponent<Refuse>(); break;
            case "group": holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "no target": above.GetComponent<Image>()!.raycastTarget = false; break;
            case "clipped by mask":
                // The holder is off to the side: its child reaches the centre, but only outside the mask.
                holder.anchoredPosition = new Vector2(120, 0);
                // Mask is given an Image on the same object to clip by; the rect mask case below
                // does without one.
                holder.gameObject.AddComponent<Image>();
                holder.gameObject.AddComponent<Mask>();
                break;
            case "clipped by rect mask":
                holder.anchoredPosition = new Vector2(120, 0);
                holder.gameObject.AddComponent<RectMask2D>();
                break;
            case "inactive": above.gameObject.SetActive(false); break;
        }
        _r.Tap(_centre);
        Assert.Equal(new[] { "below:Down", "below:Up", "below:Click" }, _r.Take());
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorThatHandlesThem()
    {
        var outer = _r.Listening(_r.Canvas.transform, "outer", 300);
        var inner = _r.Listening(outer.transform, "inner", 200);
        // The leaf has no handlers, so it takes the hit while "inner" gets the events, and "outer"
        // hears nothing because the search stops at the first ancestor that handles them.
        _r.Image(inner.transform, "leaf", 100);

        _r.Tap(_centre);
        Assert.Equal(new[] { "inner:Down", "inner:Up", "inner:Click" }, _r.Take());
        Assert.Equal("leaf", inner.Last!.pointerCurrentRaycast.gameObject!.name);
        Assert.Null(inner.Last.pressEventCamera); // an overlay canvas has no camera
    }

    [Fact]
    public void AClickNeedsTheReleaseOverThePressedObject()
    {
        foreach (var (name, x) in new[] { ("a", -100f), ("b", 100f) })
        {
            var go = _r.Image(_r.Canvas.transform, name, at: new Vector2(x, 0)).gameObject;
            go.AddComponent<PressOnly>().Log = _r.Heard;
            go.AddComponent<ClickOnly>().Log = _r.Heard;
        }

        _r.Press(_centre + new Vector2(-100, 0));
        _r.Move(_centre + new Vector2(100, 0));
        _r.Release();
        // The Up goes to the object that was pressed, wherever the pointer is by then. Neither
        // object clicks: "a" was not under the release and "b" was not under the press.
        Assert.Equal(new[] { "a:Down", "a:Up" }, _r.Take());
    }

    /// <summary>
    /// The threshold counts as passed when it is reached: 9 still ends in a click, 10 already
    /// starts a drag.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void ADragBeginsOnlyPastTheThreshold(float distance, bool drags)
    {
        var view = _r.Listening(_r.Canvas.transform, "view", 400);
        var button = _r.Image(view.transform, "button");
        button.gameObject.AddComponent<ClickOnly>().Log = _r.Heard;

        _r.Press(_centre);
        _r.Move(_centre + new Vector2(0, distance));
        // The pointer stays where it is for this second move, which is why a single Drag is
        // expected although two moves are made.
        _r.Move(_centre + new Vector2(0, distance));
        _r.Release();

        var expected = drags
            ? new[] { "view:BeginDrag", "view:Drag", "view:Drop", "view:EndDrag" }
            : new[] { "button:Click" };
        // The button handles clicks only, so the press bubbles up to the view. Its Down and Up are
        // filtered out to leave just what tells a click from a drag.
        Assert.Equal(expected, _r.Take().Where(h => !h.StartsWith("view:Down") && !h.StartsWith("view:Up")));
    }

    [Fact]
    public void ADragOfAnotherObjectEndsThePressWithoutAClick()
    {
        var view = _r.Listening(_r.Canvas.transform, "view", 400);
        var button = _r.Image(view.transform, "button");
        var clicks = button.gameObject.AddComponent<ClickOnly>();
        clicks.Log = _r.Heard;
        var pressed = button.gameObject.AddComponent<PressOnly>();
        pressed.Log = _r.Heard;

        _r.Press(_centre);
        _r.Move(_centre + new Vector2(30, 0));
        _r.Move(_centre + new Vector2(60, 0));
        _r.Release();
        // The drag belongs to the view and the press to the button, so the button gets its Up as
        // soon as the drag begins, before the first Drag. The release then brings neither a second
        // Up nor a Click.
        Assert.Equal(new[] { "button:Down", "view:BeginDrag", "button:Up", "view:Drag", "view:Drag", "view:Drop", "view:EndDrag" }, _r.Take());
    }

    [Fact]
    public void EnterAndExitFollowThePointerUpAndDownTheTree()
    {
        var panel = _r.Listening(_r.Canvas.transform, "panel", 400);
        _r.Listening(panel.transform, "left", at: new Vector2(-100, 0));
        _r.Listening(panel.transform, "right", at: new Vector2(100, 0));

        _r.Move(_centre + new Vector2(-100, 0));
        // Entering runs from the innermost object outwards, and leaving does the same below.
        Assert.Equal(new[] { "left:Enter", "panel:Enter" }, _r.Take(hover: true));
        _r.Move(_centre + new Vector2(100, 0));
        // The panel is an ancestor of both sides, so crossing from one to the other neither exits
        // nor enters it.
        Assert.Equal(new[] { "left:Exit", "right:Enter" }, _r.Take(hover: true));
        _r.Move(_centre + new Vector2(100, 10));
        Assert.Empty(_r.Take(hover: true));
        _r.Move(new Vector2(10, 10));
        Assert.Equal(new[] { "right:Exit", "panel:Exit" }, _r.Take(hover: true));
        Assert.False(_r.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void TheWheelScrollsWhatIsUnderThePointer()
    {
        var view = _r.Listening(_r.Canvas.transform, "view", 400);
        _r.Image(view.transform, "item");
        _r.Source.MoveTo(_centre).Scroll(new Vector2(0, 2));
        _r.Test.Step();
        Assert.Equal(new[] { "view:Scroll" }, _r.Take());
        Assert.Equal(new Vector2(0, 2), view.Last!.scrollDelta);
        // No new wheel input is given for this step; the earlier amount must not be delivered
        // again.
        _r.Test.Step();
        Assert.Empty(_r.Take());
    }

    [Fact]
    public void QuickPressesOnTheSameObjectCountAsOneMultipleClick()
    {
        var target = _r.Listening(_r.Canvas.transform, "target");
        _r.Tap(_centre);
        _r.Tap(_centre);
        Assert.Equal(2, target.Last!.clickCount);
        // Enough frames for the multiple-click interval to run out, so the next tap starts again
        // at 1 where a quick one would have made 3.
        _r.Test.Steps(30);
        _r.Tap(_centre);
        Assert.Equal(1, target.Last.clickCount);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var target = _r.Listening(_r.Canvas.transform, "target");
        target.gameObject.AddComponent<Throws>();
        var clicks = target.gameObject.AddComponent<ClickOnly>();
        clicks.Log = _r.Heard;
        _r.Tap(_centre);
        Assert.Contains("target:Click", _r.Take());
        Assert.True(_r.Test.Logged(LogType.Exception, "boom"));
    }

    [Fact]
    public void EventTriggerEntriesRunTheirListeners()
    {
        var trigger = _r.Image(_r.Canvas.transform, "trigger").gameObject.AddComponent<EventTrigger>();
        var heard = new List<string>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => heard.Add("down"));
        // Listeners are handed the general event type; for pointer triggers the object is a
        // PointerEventData, so the cast gives access to the position.
        trigger.AddListener(EventTriggerType.PointerClick, e => heard.Add("click at " + ((PointerEventData)e).position));
        // Must stay silent, as a tap involves no drag; that is why only two lines are expected.
        trigger.AddListener(EventTriggerType.Drag, _ => heard.Add("drag"));
        _r.Tap(_centre);
        Assert.Equal(new[] { "down", "click at " + _centre }, heard);
    }

    [Fact]
    public void ThePressCameraIsTheCameraOfTheCanvasThatSawThePress()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        // In this mode events report the canvas's worldCamera, whereas the overlay canvas in the
        // bubbling test reports none.
        _r.Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        _r.Canvas.worldCamera = camera;
        var target = _r.Listening(_r.Canvas.transform, "target");
        _r.Press(_centre);
        Assert.Same(camera, target.Last!.pressEventCamera);
        Assert.Same(camera, target.Last.enterEventCamera);
        Assert.Equal(_centre, target.Last.pressPosition);
    }

    [Fact]
    public void AnObjectDestroyedByItsOwnClickLeavesThePointerWorking()
    {
        var doomed = _r.Listening(_r.Canvas.transform, "doomed", at: new Vector2(-100, 0));
        doomed.gameObject.AddComponent<DestroyOnClick>();
        _r.Listening(_r.Canvas.transform, "other", at: new Vector2(100, 0));

        _r.Tap(_centre + new Vector2(-100, 0));
        // Destroy does not remove the object on the spot, so a further step is run before its
        // state is checked.
        _r.Test.Step();
        Assert.True(doomed.gameObject.IsDestroyed);
        // Discards what the first tap logged, leaving only the second tap's lines to compare.
        _r.Take();
        _r.Tap(_centre + new Vector2(100, 0));
        Assert.Equal(new[] { "other:Down", "other:Up", "other:Click" }, _r.Take());
        Assert.DoesNotContain(_r.Test.Log, l => l.Type == LogType.Exception);
    }

    private sealed class DestroyOnClick : GameBehaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => Destroy(gameObject);
    }

    private sealed class ClickOnly : GameBehaviour, IPointerClickHandler
    {
        /// <summary>
        /// Tests replace this list with the rig's Heard. Without that the lines stay in this
        /// private list and Take does not return them. PressOnly works the same way.
        /// </summary>
        public List<string> Log = new();
        public void OnPointerClick(PointerEventData e) => Log.Add($"{name}:Click");
    }

    private sealed class PressOnly : GameBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add($"{name}:Down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{name}:Up");
    }

    private sealed class Throws : GameBehaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
