/*
 * Tests a dimmed overlay with a hole in it: taps in the hole must reach the button underneath, and
 * taps elsewhere must stop at the overlay. The constructor builds the button, the Hole over it
 * and, as the Hole's child, a much larger HoleImage with a button of its own, so two counters show
 * who received a tap. Another test reads the draw commands for the stencil that leaves the hole
 * clear. The last one loads the gallery scene on a separate engine and taps its real controls.
 */
using StoryHost.Media.Effects;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Platform;
using StoryHost.Tests.Platform.Events;

namespace StoryHost.Tests.Media;

/// <summary>A tutorial spotlight: a hole mask around a button, with a full-screen dimming image under it.</summary>
public class SpotlightTests : IDisposable
{
    private readonly PointerRig _r = new();
    private readonly Hole _hole;
    private readonly HoleImage _dim;
    private int _buttonClicks;
    private int _overlayClicks;

    public SpotlightTests()
    {
        var button = _r.Image(_r.Canvas.transform, "button", 100).gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => _buttonClicks++);
        // Made after the button on the same canvas, so it and its dimming child lie above the
        // button and are offered a tap first.
        var spot = _r.Image(_r.Canvas.transform, "spot", 140);
        _hole = spot.gameObject.AddComponent<Hole>();
        // The hole then only marks its area in the stencil and does not paint its own picture over
        // the button.
        _hole.showMaskGraphic = false;
        _dim = new GameObject("dim", typeof(RectTransform)).AddComponent<HoleImage>();
        _dim.transform.SetParent(spot.transform, false);
        _dim.rectTransform.sizeDelta = new Vector2(2000, 2000);
        _dim.color = new Color(0, 0, 0, 0.6f);
        _dim.gameObject.AddComponent<Button>().onClick.AddListener(() => _overlayClicks++);
    }

    public void Dispose() => _r.Dispose();

    [Fact]
    public void TapsInsideTheSpotlightReachTheControlBelowAndOthersAreCaught()
    {
        _r.Tap(PointerRig.Centre);
        Assert.Equal((1, 0), (_buttonClicks, _overlayClicks));
        // 250 to the side is beyond the 140-wide spot but still on the 2000-wide dimming image, so
        // only the overlay's counter rises.
        _r.Tap(PointerRig.Centre + new Vector2(250, 0));
        Assert.Equal((1, 1), (_buttonClicks, _overlayClicks));

        _hole.enabled = false;                         // without the hole every point is accepted
        _r.Tap(PointerRig.Centre);
        Assert.Equal((1, 2), (_buttonClicks, _overlayClicks));
    }

    [Fact]
    public void TheOverlayIsDrawnOutsideItsMaskOnly()
    {
        _r.Test.Step();
        var list = new DrawList();
        UISystem.For(_r.Test.Engine).Drawer.Fill(_r.Test.Engine, list);
        // The push marks the hole's area with 1, and the dimming mesh is drawn where the stencil
        // is not 1, which is everywhere but the hole. Single also fails if a second mesh is drawn
        // this way.
        var dim = list.Commands.Single(c => c.Kind == DrawKind.Mesh && c.Stencil == StencilTest.NotEqual);
        Assert.Equal(1, dim.StencilRef);
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.StencilPush && c.StencilRef == 1);
    }

    [Fact]
    public void The_gallery_scenes_spotlight_lets_its_button_be_tapped_and_keeps_the_slider_beyond_it_still()
    {
        using var t = new TestEngine(StoryHost.Platform.Core.App.DeviceProfile.Phone);
        var source = new StoryHost.Platform.Input.ScriptedInputSource();
        StoryHost.Platform.Input.InputManager.For(t.Engine).Source = source;
        // Component layers, resources and the scene source all have to be in place before LoadNow,
        // which builds the scene from them.
        StoryHost.Host.ComponentLayers.Register();
        var content = Demo.DemoHarness.ContentDir;
        t.Engine.AddService(StoryHost.Platform.Assets.ResourceStore.OfContent(content));
        t.Engine.Scenes.Source = new StoryHost.Platform.Assets.JsonSceneSource(content);
        Assert.True(t.Engine.Scenes.LoadNow("Scenes/Gallery"));
        t.Steps(3);

        var corners = new Vector3[4];
        // Corners 0 and 2 are diagonally opposite, so half their sum is the centre. The world
        // position serves directly as the screen point of the tap.
        Vector2 Centre(string path)
        {
            ((RectTransform)GameObject.Find(path)!.transform).GetWorldCorners(corners);
            return (Vector2)(corners[0] + corners[2]) / 2;
        }
        // Press and release fall in separate frames, so the input system sees both and can make a
        // click of them.
        void Tap(Vector2 at)
        {
            source.PressAt(at);
            t.Step();
            source.Release();
            t.Step();
        }
        var clicks = 0;
        GameObject.Find("Canvas/Button")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        var slider = GameObject.Find("Canvas/Slider")!.GetComponent<Slider>()!;
        var value = slider.value;
        // A tap away from the slider's centre would change its value if it got through, so an
        // unchanged value shows that the overlay caught it.
        Tap(Centre("Canvas/Slider") + new Vector2(200, 0));
        Assert.Equal(value, slider.value);
        Tap(Centre("Canvas/Button"));
        Assert.Equal(1, clicks);
    }
}
