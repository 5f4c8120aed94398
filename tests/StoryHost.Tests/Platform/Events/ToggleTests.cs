/*
 * Taps toggles through the pointer rig and checks their state, check mark, change events and group
 * rules. Make builds a toggle at a horizontal offset from the centre and TapAt taps at such an
 * offset, so the same number names a toggle's place in both. Every listener writes to one shared
 * list, which makes the order of events across toggles visible.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Tests.Platform.Events;

public class ToggleTests : IDisposable
{
    private readonly PointerRig _r = new();
    private readonly List<string> _changes = new();

    public void Dispose() => _r.Dispose();

    private Toggle Make(string name, float x, ToggleGroup? group = null, bool on = false)
    {
        var image = _r.Image(_r.Canvas.transform, name, 80, new Vector2(x, 0));
        var check = _r.Image(image.transform, "check", 40);
        // Lets a tap on the mark go to the toggle's own image beneath it.
        check.raycastTarget = false;
        var toggle = image.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.isOn = on;
        toggle.group = group;
        // Added last, so setting this toggle's initial state is not recorded.
        toggle.onValueChanged.AddListener(v => _changes.Add($"{name}={v}"));
        return toggle;
    }

    private void TapAt(float x) => _r.Tap(PointerRig.Centre + new Vector2(x, 0));

    [Fact]
    public void AClickFlipsTheToggleAndItsCheckMark()
    {
        var t = Make("t", 0);
        TapAt(0);
        Assert.True(t.isOn);
        Assert.Equal(1f, t.graphic!.canvasRenderer.GetAlpha());
        TapAt(0);
        Assert.False(t.isOn);
        Assert.Equal(0f, t.graphic.canvasRenderer.GetAlpha());
        // Turns the toggle on again, yet the list below must still hold just the two taps.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "t=True", "t=False" }, _changes);
    }

    [Fact]
    public void AGroupKeepsExactlyOneOn()
    {
        var group = _r.Image(_r.Canvas.transform, "group", 1).gameObject.AddComponent<ToggleGroup>();
        var a = Make("a", -100, group, on: true);
        var b = Make("b", 100, group);
        _changes.Clear();

        TapAt(100);
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // The toggle that loses its place reports before the one that was tapped.
        Assert.Equal(new[] { "a=False", "b=True" }, _changes);

        _changes.Clear();
        TapAt(100); // the last one on stays on
        Assert.True(b.isOn);
        Assert.Empty(_changes);

        // With this set, the tap that was ignored above now turns the last toggle off.
        group.allowSwitchOff = true;
        TapAt(100);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void AStrictGroupTurnsItsFirstToggleOnWhenItStarts()
    {
        var group = _r.Image(_r.Canvas.transform, "group", 1).gameObject.AddComponent<ToggleGroup>();
        var a = Make("a", -100, group);
        Make("b", 100, group);
        // Neither toggle was made on; the group picks its first one during this frame.
        _r.Test.Step();
        Assert.Same(a, group.GetFirstActiveToggle());
        Assert.Single(group.ActiveToggles());
    }
}
