/*
 * Drives one button with a scripted pointer and checks its clicks, its tint and how it shares the
 * pointer with a scroll view. The constructor puts the button on the rig's canvas and subscribes
 * Count, so a test starts with one listener and `_clicks` at zero.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.Events;

public class ButtonTests : IDisposable
{
    private readonly PointerRig _r = new();
    private static readonly Vector2 _centre = PointerRig.Centre;
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        _button = _r.Image(_r.Canvas.transform, "button", 200).gameObject.AddComponent<Button>();
        _button.onClick.AddListener(Count);
    }

    public void Dispose() => _r.Dispose();

    private void Count() => _clicks++;

    [Fact]
    public void ClickListenersAddedAndRemoved()
    {
        var other = 0;
        void Other() => other++;
        _button.onClick.AddListener(Other);
        _r.Tap(_centre);
        Assert.Equal((1, 1), (_clicks, other));
        _button.onClick.RemoveListener(Count);
        // Off the centre but still on the button, so the listener that remains must hear it.
        _r.Tap(_centre + new Vector2(0, 50));
        Assert.Equal((1, 2), (_clicks, other));
        _button.onClick.RemoveAllListeners();
        _r.Tap(_centre);
        Assert.Equal((1, 2), (_clicks, other));
    }

    [Theory]
    [InlineData("flag")]
    [InlineData("group")]
    [InlineData("component")]
    public void ANonInteractableButtonDoesNotClick(string how)
    {
        // The group sits on the canvas, an ancestor of the button, so the "group" case shows that
        // being non-interactable is inherited.
        var group = _r.Canvas.gameObject.AddComponent<CanvasGroup>();
        switch (how)
        {
            case "flag": _button.interactable = false; break;
            case "group": group.interactable = false; break;
            case "component": _button.enabled = false; break;
        }
        _r.Tap(_centre);
        Assert.Equal(0, _clicks);
        // The "component" case is left out because only the two interactable switches are expected
        // to show the disabled tint.
        if (how != "component") Assert.Equal(_button.colors.disabledColor, _button.targetGraphic!.canvasRenderer.GetColor());

        _button.interactable = true;
        _button.enabled = true;
        group.interactable = true;
        _r.Tap(_centre);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void TheTintFollowsHoverAndPress()
    {
        // Reads the renderer's colour afresh at each call, which is where the button applies its
        // tint.
        Color Tint() => _button.targetGraphic!.canvasRenderer.GetColor();
        var colors = _button.colors;
        Assert.Equal(colors.normalColor, Tint());
        _r.Move(_centre);
        Assert.Equal(colors.highlightedColor, Tint());
        _r.Press(_centre);
        Assert.Equal(colors.pressedColor, Tint());
        _r.Release();
        // The pointer is still over the button after the release, so the tint goes back to
        // highlighted and not to normal.
        Assert.Equal(colors.highlightedColor, Tint());
        _r.Move(new Vector2(5, 5));
        Assert.Equal(colors.normalColor, Tint());
    }

    [Fact]
    public void AButtonInAScrollViewClicksOnATapButNotAfterADrag()
    {
        var view = _r.Image(_r.Canvas.transform, "view", 400);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = UIFactory.CreateRect(view.transform, "content", new Vector2(400, 1000));
        _button.transform.SetParent(scroll.content, false);

        _r.Tap(_centre);
        Assert.Equal(1, _clicks);
        // The same press that clicked above now travels 40 in two moves. The scroll view takes it
        // over as a drag, so the count stays at 1 and the content has moved.
        _r.Press(_centre);
        _r.Move(_centre + new Vector2(0, 20));
        _r.Move(_centre + new Vector2(0, 40));
        _r.Release();
        Assert.Equal(1, _clicks);
        Assert.NotEqual(Vector2.zero, scroll.content.anchoredPosition);
    }
}
