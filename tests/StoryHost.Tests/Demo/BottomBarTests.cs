/*
 * Checks the story hub's bottom bar through its layout and its badges. One test taps the buttons
 * with simulated pointer input at their drawn centres and compares their boxes before and after;
 * the other visits pages and watches the "NEW" badges, also after the bar has been rebuilt. Both
 * enter the hub by opening the first character from the home screen.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Tests.Demo;

/// <summary>The story screens' bottom bar: its buttons stay where they are drawn whatever is selected, and a page's
/// "NEW" badge goes for good once the page has been visited.</summary>
public sealed class BottomBarTests
{
    private const string Bar = "MainCanvas/SafeArea/StoryHub/NavBar/";

    private static (float Left, float Bottom, float Right, float Top) Box(DemoHarness h, string path)
    {
        // GetWorldCorners fills the array from the bottom left clockwise, so corner 0 holds left
        // and bottom and corner 2 right and top.
        var c = new Vector3[4];
        ((RectTransform)h.Find(path)!.transform).GetWorldCorners(c);
        return (c[0].x, c[0].y, c[2].x, c[2].y);
    }

    private static void Tap(DemoHarness h, string path)
    {
        var (l, b, r, t) = Box(h, path);
        // Pressing at the drawn centre, rather than clicking by name, makes the test depend on
        // what really lies under the pointer. The step between press and release lets the engine
        // see them as two events.
        h.Input.PressAt(new Vector2((l + r) / 2, (b + t) / 2));
        h.T.Step();
        h.Input.Release();
        h.T.Steps(2);
    }

    /// <summary>
    /// activeSelf is the badge's own flag, so the answer does not depend on whether its parents are
    /// shown.
    /// </summary>
    private static bool Badge(DemoHarness h, int button) => h.Find(Bar + $"nav{button}/Text")!.activeSelf;

    [Fact]
    public void A_tap_selects_the_tab_under_it_and_no_button_moves()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("char1"));
        h.T.Steps(2);
        // ToList fixes the boxes now; a lazy query would be measured again at the comparison and
        // agree with itself.
        var drawn = Enumerable.Range(0, 5).Select(i => Box(h, Bar + "nav" + i)).ToList();
        // Tabs 3 and 1 come up twice, to cover going back to a page. Button 2 is left out because
        // it leads back to the home screen.
        foreach (var index in new[] { 1, 3, 4, 0, 3, 1 })
        {
            Tap(h, Bar + "nav" + index);
            // Lua integers arrive as long, so the index is widened to compare equal as an object.
            Assert.Equal((long)index, h.Eval("require('Game/StoryHub').page"));
            Assert.Equal(drawn, Enumerable.Range(0, 5).Select(i => Box(h, Bar + "nav" + i)));
        }
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void A_visited_pages_badge_leaves_its_raised_icon_and_stays_gone_when_a_chat_opens_again()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("char1"));
        h.T.Steps(2);
        Assert.True(Badge(h, 1));
        Assert.True(Badge(h, 3));
        Assert.True(h.Click("nav1"));
        Assert.False(Badge(h, 1));
        Assert.True(Badge(h, 3));

        // back home, then a chat again: the bar is built anew
        Assert.True(h.Click("nav2"));
        h.T.Steps(2);
        Assert.True(h.Click("char1"));
        h.T.Steps(2);
        Assert.False(Badge(h, 1));
        Assert.True(Badge(h, 3));
        Assert.True(h.Click("nav3"));
        Assert.False(Badge(h, 3));
        Assert.Equal([], h.LogErrors());
    }
}
