/*
 * Drives the developer console with keys, typed text and button handlers, then checks the console
 * itself, the static switches and the labels of the game beneath. Every test plays its own
 * DemoHarness, whose constructor resets SDKToolsGather and GmSwitches, so switches set by one test
 * do not carry into the next. Scripted input takes effect only when the engine steps, which is why
 * typing is followed by a step before anything is asserted.
 */
using StoryHost.DevTools;
using StoryHost.Platform.Core;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Services;

namespace StoryHost.Tests.Demo;

/// <summary>The developer console over the demo game: opening, the log page, and the GM panel's commands.</summary>
public sealed class DevConsoleTests
{
    /// <summary>
    /// Call it after Play, once the scene is open; a missing console then fails with a clear
    /// message instead of a null reference.
    /// </summary>
    private static DevConsole Console(DemoHarness h) => DevConsole.Instance ?? throw new Xunit.Sdk.XunitException("no console in the scene");

    /// <summary>
    /// The second step lets the engine see the key up. Without it, a following press would look
    /// like the same hold and not toggle the console again.
    /// </summary>
    private static void PressBackQuote(DemoHarness h)
    {
        h.Input.HoldKey(KeyCode.BackQuote);
        h.T.Step();
        h.Input.ReleaseKey(KeyCode.BackQuote);
        h.T.Step();
    }

    /// <summary>
    /// Finds inactive buttons as well and invokes the handler directly. It does not step the
    /// engine, so callers step before reading anything the scripts have to redraw.
    /// </summary>
    private static void Click(string name)
    {
        var button = GameObject.Find("DevConsole")!.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == name)
            ?? throw new Xunit.Sdk.XunitException($"no console button {name}");
        button.onClick.Invoke();
    }

    [Fact]
    public void Back_quote_opens_and_closes_it_in_a_test_build_only()
    {
        using var h = new DemoHarness().Play();
        var console = Console(h);
        PressBackQuote(h);
        Assert.True(console.Visible);
        Assert.False(console.ShowingGm);
        var canvas = GameObject.Find("DevConsole")!.GetComponentInChildren<Canvas>()!;
        Assert.True(canvas.sortingOrder > 1000);
        PressBackQuote(h);
        Assert.False(console.Visible);

        // The harness starts at version code 0, where the key works. Changing it in mid-run shows
        // that the code is read at the key press and not just when the scene opens.
        SDKToolsGather.VersionCode = 3;
        PressBackQuote(h);
        Assert.False(console.Visible);
    }

    [Fact]
    public void Log_page_shows_filters_and_traces_the_picked_line()
    {
        using var h = new DemoHarness().Play();
        var console = Console(h);
        Debug.LogWarning("clock is slow");
        Debug.LogError("save is broken");
        console.Open(gm: false);
        h.T.Step();
        var page = console.LogPage!;
        Assert.Contains(page.LineTexts, t => t.EndsWith("home screen ready"));
        Assert.EndsWith("save is broken", page.LineTexts.Last());

        h.Input.Type("slow");
        h.T.Step();
        // Single returns the one remaining line, so this checks both that the filter left nothing
        // else and that it kept the right line.
        Assert.EndsWith("clock is slow", Assert.Single(page.LineTexts));
        // The index counts the filtered lines: 0 is the slow clock here, although the unfiltered
        // page begins with other lines.
        page.Pick(0);
        Assert.StartsWith("clock is slow", page.StackText);
    }

    [Fact]
    public void Filter_box_takes_focus_from_the_redeem_field_and_keeps_the_back_quote_out()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("btnRedeem"));
        var code = h.Find("MainCanvas/SafeArea/Redeem")!.GetComponentInChildren<InputField>()!;
        h.Input.Type("ab");
        h.T.Step();
        Debug.LogWarning("clock is slow");
        var console = Console(h);
        // No step follows, so the character and the key press arrive in the same frame, as from a
        // real keyboard. The key must open the console while the character lands in neither field.
        h.Input.Type("`");
        PressBackQuote(h);
        var filter = console.LogPage!.Search;
        Assert.True(filter.isFocused);
        Assert.False(code.isFocused);

        // The backspace proves the back quote was dropped: it removes the "x" and leaves "slow".
        // Had the quote been kept, it would have gone instead and left "slowx".
        h.Input.Type("slowx`");
        h.T.Step();
        h.Input.HoldKey(KeyCode.Backspace);
        h.T.Step();
        h.Input.ReleaseKey(KeyCode.Backspace);
        h.T.Step();
        Assert.Equal("slow", filter.text);
        Assert.False(filter.placeholder!.enabled);
        Assert.EndsWith("clock is slow", Assert.Single(console.LogPage.LineTexts));
        // The redeem field still holds only its first two letters, in the capitals it turns them
        // into.
        Assert.Equal("AB", code.text);
    }

    [Fact]
    public void Gm_view_sends_its_commands_to_the_scripts()
    {
        using var h = new DemoHarness().Play();
        SDKToolsGather.ShowGmView();
        h.T.Step();
        var console = Console(h);
        Assert.True(console.Visible && console.ShowingGm);

        // Four backspaces empty a coin box of up to four characters before 250 is typed; otherwise
        // the digits would be added to the old amount.
        h.Input.Type("\b\b\b\b250");
        h.T.Step();
        Click("setCoins");
        Click("fragments2");
        Click("unlock3");
        h.T.Step();
        Assert.Equal("250", h.HomeText("InfoCard/coin/Amount"));
        Assert.Equal("Fragments 5/10", h.HomeText("Characters/Row/Content/Page1/char2/Fragments"));
        Assert.Equal("Letters 1/3", h.HomeText("Characters/Row/Content/Page1/char3/Status"));

        Click("langZh");
        h.T.Step();
        Assert.Equal("网络时间", h.HomeText("InfoCard/ClockTitle"));

        // This sets a static switch at once, so no step is needed before the check.
        Click("videoAlways");
        Assert.True(GmSwitches.videoTotalSuccess);
        Click("close");
        Assert.False(console.Visible);
        Assert.False(GmSwitches.onShowGmView);
    }
}
