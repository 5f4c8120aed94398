/*
 * Drives the in-game log window with scripted keys, tilt and pointer, and checks what it keeps,
 * shows and where it sits. Each test gets its own engine, with the input source put in place
 * before the LogGUI component is added and one frame run to settle it. Input only takes effect on
 * a step, so tests change the scripted source, step, and then read the window's public state. Log
 * messages reach the component directly from Debug calls, without a step.
 */
using StoryHost.Boot.Shell;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI.Events;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Boot;

public class LogGUITests : IDisposable
{
    /// <summary>
    /// The phone profile fixes the screen at 1080 by 1920, the numbers that the rectangle and
    /// pointer sums below rely on.
    /// </summary>
    private readonly TestEngine _t = new(DeviceProfile.Phone);
    private readonly ScriptedInputSource _input = new();
    private readonly LogGUI _gui;

    public LogGUITests()
    {
        InputManager.For(_t.Engine).Source = _input;
        EventSystem.For(_t.Engine);
        _gui = new GameObject("LogGUI").AddComponent<LogGUI>();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes two frames, one with the key held and one with it up, so that a second Press of the
    /// same key counts as a new press.
    /// </summary>
    private void Press(KeyCode key)
    {
        _input.HoldKey(key);
        _t.Step();
        _input.ReleaseKey(key);
        _t.Step();
    }

    /// <summary>
    /// The screen is converted to window units before the margins come off. At a scale of 2, for
    /// example, the width would be 540 - 40 = 500 and the height 960 / 3 - 40 = 280.
    /// </summary>
    [Fact]
    public void Window_starts_at_a_third_of_the_screen_inside_the_margins_and_closed()
    {
        var scale = LogGUI.GuiScale;
        Assert.Equal(new Rect(20, 20, (int)(1080 / scale) - 40, (int)(1920 / scale) / 3 - 40), _gui.windowRect);
        Assert.False(_gui.visible);
        Assert.Null(GameObject.Find("Window" + LogGUI.WindowId));
    }

    [Theory]
    [InlineData(false, 5, 5)]
    [InlineData(true, 3, 3)]
    public void Heard_messages_are_kept_and_a_restricted_log_drops_the_oldest(bool restrict, int max, int kept)
    {
        _gui.restrictLogCount = restrict;
        _gui.maxLogs = max;
        for (var i = 0; i < 5; i++) Debug.Log("line " + i);
        Debug.LogWarning("careful");
        Assert.Equal(kept + (restrict ? 0 : 1), _gui.logs.Count);
        Assert.Equal(("careful", LogType.Warning), (_gui.logs[^1].message, _gui.logs[^1].type));
        if (restrict) Assert.Equal("line 3", _gui.logs[0].message);
    }

    [Fact]
    public void The_key_toggles_the_window_and_a_shake_opens_it()
    {
        Press(KeyCode.BackQuote);
        Assert.True(_gui.visible);
        Assert.True(GameObject.Find("Window" + LogGUI.WindowId)!.activeInHierarchy);
        Press(KeyCode.BackQuote);
        Assert.False(_gui.visible);

        _input.Tilt = new Vector3(0, 1.5f, -1); // 3.25 g², past the threshold of 3
        _t.Step();
        _input.Tilt = new Vector3(0, 0, -1);
        _t.Step();
        Assert.True(_gui.visible);

        // The window is closed with the key first. The next tilt measures 10 g², well past the
        // threshold, so only the switched-off shakeToOpen can be keeping it closed.
        _gui.shakeToOpen = false;
        Press(KeyCode.BackQuote);
        _input.Tilt = new Vector3(0, 3, -1);
        _t.Steps(2);
        Assert.False(_gui.visible);
    }

    [Fact]
    public void The_title_bar_drags_the_window_and_it_stays_where_it_is_put()
    {
        Press(KeyCode.BackQuote);
        var scale = LogGUI.GuiScale;
        var start = _gui.windowRect;
        // Screen points are y up; the window's are y down from the top.
        Vector2 Screen(float x, float y) => new(x * scale, 1920 - y * scale);

        // The press lands 10 units below the window's top edge, inside the title bar. Moving from
        // (100, 10) to (160, 90) shifts the window by (60, 80), and pointer moves after the
        // release must not add to that.
        _input.PressAt(Screen(start.x + 100, start.y + 10));
        _t.Step();
        _input.MoveTo(Screen(start.x + 160, start.y + 90));
        _t.Step();
        _input.Release();
        _t.Step();
        _input.MoveTo(Screen(300, 500));
        _t.Steps(3);
        Assert.Equal((start.x + 60, start.y + 80), (_gui.windowRect.x, _gui.windowRect.y));

        // A press below the title bar moves nothing.
        _input.PressAt(Screen(_gui.windowRect.x + 100, _gui.windowRect.y + 60));
        _t.Step();
        _input.MoveTo(Screen(10, 10));
        _t.Step();
        _input.Release();
        _t.Step();
        Assert.Equal((start.x + 60, start.y + 80), (_gui.windowRect.x, _gui.windowRect.y));
    }

    /// <summary>
    /// Only neighbouring repeats are merged: a, a, b, a, a becomes a, b, a, so the later "a" is
    /// shown again.
    /// </summary>
    [Fact]
    public void Collapse_hides_repeats_and_Clear_empties_the_log()
    {
        foreach (var m in new[] { "a", "a", "b", "a", "a" }) Debug.Log(m);
        Assert.Equal(5, _gui.Shown().Count);
        _gui.collapse = true;
        Assert.Equal(["a", "b", "a"], _gui.Shown().Select(l => l.message));
        _gui.Clear();
        Assert.Empty(_gui.logs);
    }

    [Fact]
    public void A_tool_shows_its_tooltip_under_the_pointer()
    {
        Press(KeyCode.BackQuote);
        var scale = LogGUI.GuiScale;
        var w = _gui.windowRect;
        // The tools sit along the bottom edge, so the point is taken 14 units up from it and then
        // flipped to the screen's upward y.
        _input.MoveTo(new Vector2((w.x + 100) * scale, 1920 - (w.y + w.height - 14) * scale)); // over Collapse
        _t.Step();
        var tooltip = GameObject.Find("Tooltip")!.GetComponent<StoryHost.Platform.UI.Text>()!;
        Assert.Equal("Hide repeated messages.", tooltip.text);
        _input.MoveTo(new Vector2((w.x + 30) * scale, 1920 - (w.y + w.height - 14) * scale)); // over Clear
        _t.Step();
        Assert.Equal("Clear the contents of the console.", tooltip.text);
    }
}
