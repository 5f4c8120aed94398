/*
 * Starts the demo, opens one arcade tab and plays it by pressing its buttons and stepping the
 * clock. Results are read on two sides: saved data through script expressions, and what is shown
 * through the object tree. Open begins each test, and where chance decides the prize, Fix replaces
 * math.random before the play button is pressed. Animations advance only with the steps, so a step
 * count must cover the time an animation takes. Each test ends by requiring an empty error log.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Tests.Demo;

/// <summary>The demo's little games, opened from the home screen and played headless on the stepped clock.</summary>
public sealed class ArcadeTests
{
    private const string Card = "MainCanvas/SafeArea/Arcade/Card/";

    private static string Status(DemoHarness h) => h.Find(Card + "Status")!.GetComponent<Text>()!.text;

    /// <summary>
    /// The unboxing cast accepts only a long, so this also fails if the script ever turns the coin
    /// count into a fraction.
    /// </summary>
    private static long Coins(DemoHarness h) => (long)h.Eval("App.Save.data.coin")!;

    // The script's dice, loaded: math.random answers from a list.
    private static void Fix(DemoHarness h, params double[] answers) =>
        h.Eval("(function() local a = {" + string.Join(",", answers.Select(x => x.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            + "}; local i = 0; math.random = function(m, n) i = i + 1; local v = a[i] or 0; if m then return v end; return v end end)()");

    /// <summary>
    /// The caller owns the running demo and must dispose it. The last step gives the newly selected
    /// tab one frame before the test touches it.
    /// </summary>
    private static DemoHarness Open(string tab)
    {
        var h = new DemoHarness().Play();
        Assert.True(h.Click("btnArcade"));
        Assert.True(h.Click("tab_" + tab));
        h.T.Step();
        return h;
    }

    [Fact]
    public void AJackpotOnTheSlotsBouncesPaysAndFliesIntoTheCounter()
    {
        using var h = Open("slots");
        // Answers are handed out in call order and ignore the range the script asks for. Once the
        // list is used up, further calls get 0.
        Fix(h, 0.1, 1);                     // three alike, all gems
        var before = (long)h.Eval("App.Save.data.gem")!;
        var coins = Coins(h);
        Assert.True(h.Click("btnSpin"));
        // The price of 10 is taken at the click, before any time passes. The gems are checked
        // after 200 steps of 0.02, which is 4 seconds.
        Assert.Equal(coins - 10, Coins(h));
        h.T.Steps(200, 0.02);
        Assert.Equal(before + 5, (long)h.Eval("App.Save.data.gem")!);
        Assert.StartsWith("Jackpot", Status(h));
        // every reel shows a gem in its window
        for (var i = 1; i <= 3; i++)
        {
            var strip = (RectTransform)h.Find(Card + $"Page/Machine/Reel{i}/Strip")!.transform;
            // Each strip must rest 13 cells of 230 along, at 2990. Precision 0 rounds both sides
            // to whole units, so a tiny remainder of the animation does not fail the test.
            Assert.Equal(13 * 230, strip.anchoredPosition.y, 0);
        }
        Assert.Equal((before + 5).ToString(), h.HomeText("InfoCard/gem/Amount"));   // the counter caught up when the gems landed
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void TheWheelStopsOnThePrizeTheScriptChose()
    {
        using var h = Open("wheel");
        Fix(h, 7);                          // segment 7: 100 coins
        var coins = Coins(h);
        Assert.True(h.Click("btnWheel"));
        h.T.Steps(250, 0.02);
        Assert.Equal(coins - 5 + 100, Coins(h));
        var z = h.Find(Card + "Page/Wheel")!.transform.localEulerAngles.z;
        // Segments are 45 degrees wide and the first sits at 0, so segment 7 is six segments on,
        // at -270. The angle may read back as 90, and DeltaAngle treats the two as equal.
        Assert.InRange(Math.Abs(StoryHost.Platform.Core.Numerics.Mathf.DeltaAngle(z, -6 * 45)), 0, 0.5);
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void TheLuckyRingLocksTheWonPrizeAndKeepsItAcrossOpenings()
    {
        using var h = Open("ring");
        Fix(h, 3);                          // the third open slot: slot 3, 80 coins
        var coins = Coins(h);
        Assert.True(h.Click("btnDraw"));
        // Stops at the step that pays, 80 won less the price of 15, so the highlight is checked at
        // that moment. The limit of 600 steps, or 12 seconds, keeps a draw that never pays from
        // looping forever.
        for (var f = 0; f < 600 && Coins(h) != coins - 15 + 80; f++)
            h.T.Step(0.02);
        Assert.Equal(coins - 15 + 80, Coins(h));
        Assert.True(h.Find(Card + "Page/Board/Ring/Slot3/Highlight")!.activeSelf);
        h.T.Steps(80, 0.02);
        Assert.True(h.Find(Card + "Page/Board/Ring/Slot3/Taken")!.activeSelf);
        // The won slot is saved under the text key '3', not the number 3.
        Assert.Equal(true, h.Eval("App.Save.data.ring['3']"));
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void ASearchRoundCostsEnergyRevealsTheRewardAndPays()
    {
        using var h = Open("search");
        var coins = Coins(h);
        h.Find(Card + "Page/btnSearch")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(4L, h.Eval("App.Save.data.energy"));
        // The reward panel opens only after all five hidden objects have been pressed.
        for (var i = 1; i <= 5; i++)
            h.Find(Card + $"Page/Field/Hidden{i}")!.GetComponent<Button>()!.onClick.Invoke();
        h.T.Step();
        var panel = "MainCanvas/SafeArea/Arcade/SearchEnd(Clone)";
        Assert.True(h.Find(panel)!.activeSelf);
        h.T.Steps(300, 0.02);                // the energy panel has come and gone, the badge has stopped
        h.Find(panel + "/Badge")!.GetComponent<Button>()!.onClick.Invoke();
        h.T.Steps(40, 0.02);
        Assert.True(h.Find(panel + "/Npc")!.activeSelf);
        // The panel itself is a button, and pressing it closes the round. The 30 coins are checked
        // 2 seconds later, together with the letter fragment for character 2.
        h.Find(panel)!.GetComponent<Button>()!.onClick.Invoke();
        h.T.Steps(100, 0.02);
        Assert.Equal(coins + 30, Coins(h));
        Assert.Equal(1L, h.Eval("App.Save.char(2).fragments"));
        Assert.Equal([], h.LogErrors());
    }

    /// <summary>
    /// GetWorldCorners starts at the bottom left and goes clockwise, so corners 0 and 2 are the
    /// opposite ones that span the box.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Box(GameObject go)
    {
        var c = new StoryHost.Platform.Core.Numerics.Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(c);
        return (c[0].x, c[0].y, c[2].x, c[2].y);
    }

    [Theory]
    [InlineData("en", "All found! Tap the badge", "Mia sent you a letter fragment!", "Fragments 1/10")]
    [InlineData("zh", "全部找到！点一下徽章", "米娅寄来一片信件碎片！", "碎片 1/10")]
    public void TheSearchRewardDimsTheWholeScreenItsHintGoesWithItAndTheFragmentShowsAtOnce(string lang, string hint, string said, string fragments)
    {
        using var h = Open("search");
        h.Eval($"App.setLanguage('{lang}')");
        // Open entered the arcade under the starting language, so both clicks are repeated to play
        // from a page opened under the chosen one.
        Assert.True(h.Click("btnArcade"));
        Assert.True(h.Click("tab_search"));
        h.T.Step();
        h.Find(Card + "Page/btnSearch")!.GetComponent<Button>()!.onClick.Invoke();
        for (var i = 1; i <= 5; i++)
            h.Find(Card + $"Page/Field/Hidden{i}")!.GetComponent<Button>()!.onClick.Invoke();
        h.T.Steps(300, 0.02);
        var panel = h.Find("MainCanvas/SafeArea/Arcade/SearchEnd(Clone)")!;
        // Equal boxes mean the panel covers the whole safe area, not just the arcade card.
        Assert.Equal(Box(h.Find("MainCanvas/SafeArea")!), Box(panel));
        var label = panel.transform.Find("Hint")!.GetComponent<Text>()!;
        Assert.Equal(hint, label.text);
        var (hl, hb, hr, ht) = Box(label.gameObject);
        var (pl, pb, pr, pt) = Box(panel.transform.Find("Panel")!.gameObject);
        // Two boxes are apart when one lies wholly above, below, left or right of the other;
        // touching edges are allowed.
        Assert.True(hb >= pt || ht <= pb || hr <= pl || hl >= pr, "the hint is under the panel");

        panel.transform.Find("Badge")!.GetComponent<Button>()!.onClick.Invoke();
        h.T.Steps(40, 0.02);
        panel.GetComponent<Button>()!.onClick.Invoke();
        // A single step, not a wait: the status line and the fragment count on the home screen
        // must be right as soon as the panel is pressed, before any reward animation has run.
        h.T.Step();
        var shown = h.Find("MainCanvas/SafeArea/Arcade")!.GetComponentsInChildren<Text>().Select(t => t.text);
        Assert.DoesNotContain(hint, shown);
        Assert.Equal(said, Status(h));
        // the home screen below is not stale: the sender's card counts the fragment
        Assert.Equal(fragments, h.HomeText("Characters/Row/Content/Page1/char2/Fragments"));
        Assert.Equal([], h.LogErrors());
    }
}
