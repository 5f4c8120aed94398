/*
 * Walks through the pages of the components room, setting off each component, checking its state
 * and then comparing its picture with the stored one. Each test opens the room with OpenRoom,
 * switches page with Show, and acts through Press, Tap or Drag. Time moves only when the test
 * steps the engine, at 60 steps to the second, so step counts decide which moment of an animation
 * is checked or drawn. Shoot takes the pictures, and NoErrors closes the tests by requiring an
 * empty error log.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Services;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Golden;

/// <summary>
/// The demo's components room, opened from the script demo and played headless on a stepped clock: each
/// component's station is drawn by the software renderer and compared with its picture in <c>components/</c>
/// beside this file, after the room has set it off. <c>STORYHOST_UPDATE_GOLDEN=1</c> rewrites the pictures and
/// their copies in docs/screens (components-NAME.png, and each page in both languages).
/// </summary>
public sealed class ComponentsRoomTests
{
    const string Room = "MainCanvas/SafeArea/Components/";
    const string Area = Room + "PageArea/";

    static bool Update => Environment.GetEnvironmentVariable(GoldenReplayTests.UpdateVariable) == "1";

    static string Pictures => Path.Combine(GoldenReplayTests.Folder, "components");

    static string Screens => Path.Combine(DemoHarness.ContentDir, "..", "docs", "screens");

    /// <summary>
    /// The language is switched on the home screen, before the room is built. Each click is
    /// followed by a step so that the next screen's button is there to be clicked.
    /// </summary>
    static DemoHarness OpenRoom(string lang = "en")
    {
        var h = new DemoHarness().Play();
        if (lang == "zh")
        {
            Assert.True(h.Click("btnLanguage"));
            h.T.Step();
        }
        Assert.True(h.Click("btnShowcase"));
        h.T.Step();
        Assert.True(h.Click("btnComponents"));
        h.T.Step();
        return h;
    }

    static void NoErrors(DemoHarness h)
    {
        var errors = h.LogErrors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Changes page through the room's own script module; the step lets the new page come up before
    /// anything on it is read.
    /// </summary>
    static void Show(DemoHarness h, string page)
    {
        h.Eval($"require('Game/Components').show('{page}')");
        h.T.Step();
    }

    /// <summary>
    /// A missing object fails with its path in the message instead of a null reference.
    /// </summary>
    static RectTransform Rect(DemoHarness h, string path) =>
        (RectTransform)(h.Find(Area + path) ?? throw new Xunit.Sdk.XunitException("no " + path)).transform;

    /// <summary>
    /// Invokes the click event directly, so it works even if the button is covered or locked. Use
    /// Tap where the pointer's way to the button is part of the test.
    /// </summary>
    static void Press(DemoHarness h, string path) => h.Find(Area + path)!.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>The rectangle's centre in screen points, where the pointer is pressed to reach it.</summary>
    static Vector2 ScreenPoint(RectTransform rt)
    {
        var (min, max) = Corners(rt);
        return (min + max) / 2;
    }

    static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners run from bottom left clockwise, so 0 is the minimum and 2 the maximum. Callers
        // use the result as screen pixels, which holds while the canvas's world units are pixels.
        return (new Vector2(corners[0].x, corners[0].y), new Vector2(corners[2].x, corners[2].y));
    }

    /// <summary>
    /// Press and release fall in separate steps, so the input system sees both.
    /// </summary>
    static void Tap(DemoHarness h, Vector2 at)
    {
        h.Input.PressAt(at);
        h.T.Step();
        h.Input.Release();
        h.T.Step();
    }

    /// <summary>
    /// Moves in equal parts, one per step, so handlers see a real movement: 300 units in 8 steps is
    /// 37.5 at a time. The pointer is let go at the end point, and the caller then steps on while
    /// the view settles.
    /// </summary>
    static void Drag(DemoHarness h, Vector2 from, Vector2 to, int steps = 8)
    {
        h.Input.PressAt(from);
        h.T.Step();
        for (var i = 1; i <= steps; i++)
        {
            h.Input.MoveTo(from + (to - from) * (i / (float)steps));
            h.T.Step();
        }
        h.Input.Release();
        h.T.Step();
    }

    /// <summary>Draws the frame and compares (or, updating, stores) the named stations' pictures.</summary>
    static void Shoot(DemoHarness h, params (string Station, string Picture)[] shots)
    {
        // The renderer is attached just for this picture. Drawing it takes one step, so animations
        // move on by a frame before they are captured.
        var renderer = new HeadlessRenderer();
        h.T.Engine.Renderer = renderer;
        h.T.Step();
        var frame = renderer.Frame.ToTopDownRgba();
        // Failures are collected, so one run reports every station that differs and not just the
        // first.
        var failures = new List<string>();
        foreach (var (station, picture) in shots)
        {
            var (min, max) = Corners(Rect(h, station));
            // World y grows upwards but the frame's rows run from the top, so y is turned over: in
            // a frame 1000 high, a top edge at 900 starts at row 100.
            var (x0, y0) = ((int)Math.Round(min.x), renderer.Height - (int)Math.Round(max.y));
            var (w, hgt) = ((int)Math.Round(max.x - min.x), (int)Math.Round(max.y - min.y));
            // Copies the station row by row at four bytes a pixel. The rectangle must lie wholly
            // inside the frame, or the copy takes pixels from the neighbouring row or runs out of
            // range.
            var crop = new byte[w * hgt * 4];
            for (var y = 0; y < hgt; y++)
                Array.Copy(frame, ((y0 + y) * renderer.Width + x0) * 4, crop, y * w * 4, w * 4);
            // The process id keeps runs going on at the same time from overwriting each other's
            // picture.
            var shot = Path.Combine(Path.GetTempPath(), $"components-{picture}-{Environment.ProcessId}.png");
            ImageCodec.WritePng(shot, w, hgt, crop);
            var stored = Path.Combine(Pictures, picture + ".png");
            if (Update)
            {
                // When updating, the new picture replaces the stored one and is not compared, so
                // no station can fail.
                Directory.CreateDirectory(Pictures);
                File.Copy(shot, stored, overwrite: true);
                File.Copy(shot, Path.Combine(Screens, $"components-{picture}.png"), overwrite: true);
            }
            else if (GoldenReplayTests.Compare(shot, stored, shot + ".diff.png") is { } problem) failures.Add($"{picture}: {problem}");
            File.Delete(shot);
        }
        h.T.Engine.Renderer = null;
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(after a deliberate change: {GoldenReplayTests.UpdateVariable}=1)");
    }

    [Fact]
    public void The_room_is_reached_from_the_script_demo_in_a_development_run_only()
    {
        // The first harness is closed before the second starts, so the two never run side by side.
        using (var h = OpenRoom())
        {
            Assert.NotNull(h.Find(Area + "Recipes"));
            NoErrors(h);
        }
        using var release = new DemoHarness().Play();
        // Makes this a release run. It is set before the showcase opens, and the components button
        // is then missing from its card.
        SDKToolsGather.VersionCode = 3;
        Assert.True(release.Click("btnShowcase"));
        release.T.Step();
        Assert.Null(release.Find("MainCanvas/SafeArea/Showcase/Card/btnComponents"));
        Assert.False(release.Click("btnComponents"));
    }

    [Fact]
    public void Recipes_play_and_look_as_stored()
    {
        using var h = OpenRoom();
        // Each card gets 40 steps, two thirds of a second, to land before the next is dealt.
        Press(h, "Recipes/Cards/btnDeal");
        h.T.Steps(40);
        Press(h, "Recipes/Cards/btnDeal");
        h.T.Steps(40);
        Press(h, "Recipes/Cards/btnDeal");
        h.T.Steps(40);
        // three cards landed in the row after its gap, one slot (87) apart; a swap trades the first two places
        var row = Rect(h, "Recipes/Cards/Row");
        // The row holds the gap as child 0 and the three cards after it.
        Assert.Equal(4, row.childCount);
        Assert.Equal(87, row.GetChild(2).position.x - row.GetChild(1).position.x, 1);
        Assert.Equal(87, row.GetChild(3).position.x - row.GetChild(2).position.x, 1);
        Press(h, "Recipes/Cards/btnSwap");
        h.T.Steps(30);
        // The swap moves the cards without changing their order as children, so child 1 now stands
        // 87 to the right of child 2.
        Assert.Equal(87, row.GetChild(1).position.x - row.GetChild(2).position.x, 1);

        Press(h, "Recipes/Wobble/btnWobble");
        Press(h, "Recipes/Comic/btnComic");
        Press(h, "Recipes/Count/btnCount");
        Press(h, "Recipes/Count/btnTally");
        Press(h, "Recipes/Slot/btnSlot");
        // All five recipes run at once; after nearly three seconds their texts must show the final
        // values, which the picture then records too.
        h.T.Steps(170);
        Assert.Equal("Given!", Rect(h, "Recipes/Wobble/Status").GetComponent<Text>()!.text);
        Assert.Equal("25/30", Rect(h, "Recipes/Count/Counter").GetComponent<Text>()!.text);
        Assert.Equal("120", Rect(h, "Recipes/Count/Total").GetComponent<Text>()!.text);
        Assert.Equal("3/10", Rect(h, "Recipes/Slot/Gems").GetComponent<Text>()!.text);
        Assert.Equal("Mia opens the letter…", Rect(h, "Recipes/Comic/Frame/Page/Words").GetComponent<Text>()!.text);
        Shoot(h, ("Recipes", "LittleGameDoTween"));
        NoErrors(h);
    }

    [Fact]
    public void Search_views_run_and_look_as_stored()
    {
        using var h = OpenRoom();
        Show(h, "Search");
        h.T.Steps(200);
        // the strip's middle icon filled the big picture
        var big = Rect(h, "Search/Strip/BigPicture").GetComponent<Image>()!.sprite;
        // Accepts any of the six items, as long as the one marked selected carries the same sprite
        // as the big picture.
        Assert.Contains(Enumerable.Range(1, 6), i => Rect(h, $"Search/Strip/StripView/Strip/Item{i}/img_select").gameObject.activeSelf
            && Rect(h, $"Search/Strip/StripView/Strip/Item{i}/img_icon").GetComponent<Image>()!.sprite == big);
        // a card board let go off centre settles with a card on the mark
        var mark = Rect(h, "Search/Board/CentreMark");
        var cards = Rect(h, "Search/Board/BoardView/Cards");
        Drag(h, ScreenPoint(cards.GetChild(0) as RectTransform ?? cards), ScreenPoint(cards.GetChild(0) as RectTransform ?? cards) - new Vector2(420, 0));
        h.T.Steps(120);
        // Some card must rest within 2 units of the mark; the next check makes sure it is not the
        // first card, so the drag really moved the board on.
        Assert.Contains(Enumerable.Range(0, cards.childCount), i => Math.Abs(cards.GetChild(i).position.x - mark.position.x) < 2);
        Assert.NotEqual(cards.GetChild(0).position.x, mark.position.x, 0);
        Press(h, "Search/Awards/btnAwards");
        h.T.Step();
        Assert.Equal("type 5", Rect(h, "Search/Awards/Slot1/Type").GetComponent<Text>()!.text);
        Shoot(h, ("Search/Strip", "NewSearchBgAV-NewSearchBgAVItem"), ("Search/Board", "kanbanView"), ("Search/Awards", "AwardIcon"));
        NoErrors(h);
    }

    [Fact]
    public void Texts_follow_and_bend_and_look_as_stored()
    {
        using var h = OpenRoom();
        Show(h, "Texts");
        Press(h, "Texts/AutoText/btnAutoText");
        h.T.Steps(20);
        Assert.Equal("See you at the café", Rect(h, "Texts/AutoText/Target").GetComponent<Text>()!.text);
        Shoot(h, ("Texts/AutoText", "AutoText"), ("Texts/CircleText", "CircleText"));
        NoErrors(h);
    }

    [Fact]
    public void Scroll_views_snap_grow_and_look_as_stored()
    {
        using var h = OpenRoom();
        Show(h, "Scrolls");
        var bar = Rect(h, "Scrolls/List/ListBar");
        Assert.False(bar.GetComponent<Image>()!.enabled); // two rows fit: no bar
        // Four more rows make six, too many for the view, so the bar appears.
        for (var i = 0; i < 4; i++) Press(h, "Scrolls/List/btnAddRow");
        h.T.Steps(3);
        Assert.True(bar.GetComponent<Image>()!.enabled);

        var focus = Rect(h, "Scrolls/Focus/FocusView");
        Drag(h, ScreenPoint(focus), ScreenPoint(focus) - new Vector2(300, 0));
        h.T.Steps(120);
        // The second drag starts only after the first has had two seconds to snap, so each one is
        // a swipe of its own.
        Drag(h, ScreenPoint(focus), ScreenPoint(focus) - new Vector2(300, 0));
        h.T.Steps(120);
        Assert.Equal("item 2", Rect(h, "Scrolls/Focus/FocusNumber").GetComponent<Text>()!.text);

        var centre = Rect(h, "Scrolls/Centre/CentreView");
        Drag(h, ScreenPoint(centre), ScreenPoint(centre) - new Vector2(330, 0));
        h.T.Steps(120);
        var mark = Rect(h, "Scrolls/Centre/CentreMark");
        var cells = Rect(h, "Scrolls/Centre/CentreView/Cells");
        Assert.Contains(Enumerable.Range(0, cells.childCount), i => Math.Abs(cells.GetChild(i).position.x - mark.position.x) < 2);

        Press(h, "Scrolls/Width/btnWider");
        h.T.Steps(2);
        var button = Rect(h, "Scrolls/Width/WideButton");
        // The caption follows the button's new width and stays 130 narrower.
        Assert.Equal(button.rect.width - 130, Rect(h, "Scrolls/Width/WideButton/Caption").rect.width, 1);
        Shoot(h, ("Scrolls/Focus", "AutoFocusHorizontal"), ("Scrolls/Centre", "CenterOnChild"),
            ("Scrolls/List", "ScrollLayoutCtrl-UIScrollbar"), ("Scrolls/Width", "InitUpBtnUIWidth"));
        NoErrors(h);
    }

    [Fact]
    public void Controls_drag_grey_and_slide_and_look_as_stored()
    {
        using var h = OpenRoom();
        Show(h, "Controls");
        var gift = Rect(h, "Controls/Drag/DragArea/FloatingGift");
        Drag(h, ScreenPoint(gift), ScreenPoint(gift) - new Vector2(700, 0));
        h.T.Steps(30);
        // Let go after a drag of 700 to the left, the gift has come to rest at x = -480 half a
        // second later.
        Assert.Equal(-480, gift.localPosition.x, 1);

        var grey = Rect(h, "Controls/Gray/GreyButton");
        Press(h, "Controls/Gray/btnLock");
        h.T.Step();
        // A real tap is needed here: Press would raise the click event even on a locked button,
        // and the counter must stay at 0.
        Tap(h, ScreenPoint(grey));
        Assert.Equal("Pressed 0", Rect(h, "Controls/Gray/Presses").GetComponent<Text>()!.text);
        Assert.Equal(1f, grey.GetComponent<Image>()!.material.GetFloat(Material.GrayProperty));

        // the buttons' wired calls set the slider off: half in a second, full in two and back to nothing
        var slider = Rect(h, "Controls/Slide/Progress").GetComponent<Slider>()!;
        Press(h, "Controls/Slide/btnSlideHalf");
        // Two steps more than the second the slide takes, so it has ended.
        h.T.Steps(62);
        Assert.Equal(0.5f, slider.value, 3);
        Press(h, "Controls/Slide/btnSlideFull");
        h.T.Steps(60);
        // Caught on the way up, one second into the slide, so that the picture shows the bar in
        // motion.
        Assert.InRange(slider.value, 0.6f, 0.99f);
        Shoot(h, ("Controls/Drag", "UIDrag"), ("Controls/Gray", "ButtonAutoGray"), ("Controls/Slide", "SlideCtrl"));
        // With the step taken by Shoot this makes 131 since the press, past the two seconds after
        // which the value is back at 0.
        h.T.Steps(70);
        Assert.Equal(0f, slider.value);
        NoErrors(h);
    }

    [Fact]
    public void Effects_run_the_spotlight_catches_taps_outside_its_hole_and_they_look_as_stored()
    {
        using var h = OpenRoom();
        Show(h, "Effects");
        var volume = Rect(h, "Effects/Spotlight/Volume").GetComponent<Slider>()!;
        var before = volume.value;
        // This tap lands on the slider, 200 to the right of its centre, and would change the value
        // if the dim did not catch it.
        Tap(h, ScreenPoint(Rect(h, "Effects/Spotlight/Volume")) + new Vector2(200, 0));
        Assert.Equal(before, volume.value);
        // This one falls inside the hole and reaches the button, so the hint counts one tap of
        // each kind.
        Tap(h, ScreenPoint(Rect(h, "Effects/Spotlight/btnSpotTarget")));
        Assert.Equal("Lit button 1 · caught by the dim 1", Rect(h, "Effects/Spotlight/SpotHint").GetComponent<Text>()!.text);

        // the button's wired call plays the state: a fifth of a second in, the toy leans 25 degrees
        Press(h, "Effects/Anim/btnBounce");
        h.T.Steps(12);
        Assert.Equal(25, Rect(h, "Effects/Anim/Toy").localEulerAngles.z, 0);
        Shoot(h, ("Effects/SinFlash", "SinFlash"), ("Effects/FlashLight", "FlashLight"), ("Effects/Dial", "NodeRotation-HandMove"),
            ("Effects/Anim", "AnimTest"), ("Effects/Spotlight", "Hole-HoleImage"));
        NoErrors(h);
    }

    [Theory]
    [InlineData("en", "Cards: deal into a row, swap two", "Deal")]
    [InlineData("zh", "卡牌：发到一排，交换两张", "发牌")]
    public void Every_page_opens_in_both_languages_without_an_error(string lang, string caption, string deal)
    {
        using var h = OpenRoom(lang);
        // Read before any page change, because Recipes is the page the room opens on.
        Assert.Equal(caption, Rect(h, "Recipes/Cards/Caption").GetComponent<Text>()!.text);
        Assert.Equal(deal, Rect(h, "Recipes/Cards/btnDeal/Label").GetComponent<Text>()!.text);
        foreach (var page in new[] { "Recipes", "Search", "Texts", "Scrolls", "Controls", "Effects" })
        {
            Show(h, page);
            h.T.Steps(30);
            Assert.NotNull(h.Find(Area + page));
            if (Update)
            {
                // Whole pages are drawn only when updating; an ordinary run checks that each page
                // opens and that nothing was logged as an error.
                var renderer = new HeadlessRenderer();
                h.T.Engine.Renderer = renderer;
                h.T.Step();
                renderer.SaveScreenshot(Path.Combine(Screens, $"components-{page.ToLowerInvariant()}-{lang}.png"));
                h.T.Engine.Renderer = null;
            }
        }
        NoErrors(h);
    }
}
