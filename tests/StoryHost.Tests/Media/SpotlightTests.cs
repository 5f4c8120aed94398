/*
 * Checks a hole mask over a button in two ways: by simulated taps, counted through two click
 * listeners, and by the draw commands the UI produces. The constructor builds the button, then the
 * masking spot, then the dimming image as the spot's child, so both tests start from the same
 * tree. xUnit creates a new instance per test, so the click counters start at zero.
 */
using StoryHost.Media.Effects;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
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
        var spot = _r.Image(_r.Canvas.transform, "spot", 140);
        _hole = spot.gameObject.AddComponent<Hole>();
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
        // The dimming image is 2000 wide, so a point 250 to the right still lies on it; the
        // overlay count rises and the button count stays at 1.
        _r.Tap(PointerRig.Centre + new Vector2(250, 0));
        Assert.Equal((1, 1), (_buttonClicks, _overlayClicks));

        _hole.enabled = false;                         // without the hole every point is accepted
        _r.Tap(PointerRig.Centre);
        // The counts add up over the whole test: the same centre tap that first reached the button
        // now goes to the overlay, 1 to 2.
        Assert.Equal((1, 2), (_buttonClicks, _overlayClicks));
    }

    [Fact]
    public void TheOverlayIsDrawnOutsideItsMaskOnly()
    {
        _r.Test.Step();
        var list = new DrawList();
        UISystem.For(_r.Test.Engine).Drawer.Fill(_r.Test.Engine, list);
        // Single also fails when two meshes match, so the dimming image must be the one mesh drawn
        // with this stencil test.
        var dim = list.Commands.Single(c => c.Kind == DrawKind.Mesh && c.Stencil == StencilTest.NotEqual);
        Assert.Equal(1, dim.StencilRef);
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.StencilPush && c.StencilRef == 1);
    }
}
