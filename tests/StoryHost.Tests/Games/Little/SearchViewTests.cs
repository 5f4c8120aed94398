/*
 * Drives three search game views through their public methods and button clicks, stepping a test
 * engine by hundredths of a second between actions. Panel, Strip and the board test build the
 * needed object trees by hand, because the views work on references, named children and sizes that
 * must be in place before their first frame or initView. The assertions then read back sprites,
 * active flags and positions. Each test case has its own engine, disposed afterwards.
 */
using StoryHost.Games.Little;
using StoryHost.Media.Effects;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Games.Little;

/// <summary>The search game's reward panel, icon strip and card board, at 100 frames a second.</summary>
public class SearchViewTests : IDisposable
{
    private const double Frame = 0.01;
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private void Seconds(double s) => _t.Steps((int)Math.Round(s / Frame) + 1, Frame);

    /// <summary>
    /// The anchors coincide on a new RectTransform, so sizeDelta is the actual size here; overlaps
    /// and card distances in the tests rest on it.
    /// </summary>
    private static GameObject Ui(string name, GameObject? parent = null, float w = 100, float h = 100)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null)
            go.transform.SetParent(parent.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>
    /// A new sprite on each call, so Assert.Same can tell one picture from another although they
    /// look alike.
    /// </summary>
    private static Sprite Picture() => new(new Texture2D(1, 1), new Rect(0, 0, 1, 1), Vector2.zero);

    /// <summary>
    /// Builds the panel with a clickable badge that spins. All references and the four pictures are
    /// set before the single frame at the end, so the view and the spin start with complete values.
    /// </summary>
    private (SearchEndView View, Button Badge, Button Panel) Panel()
    {
        var root = Ui("panel");
        root.AddComponent<Image>();
        var panelButton = root.AddComponent<Button>();
        var view = root.AddComponent<SearchEndView>();
        view.bgPanel = Ui("bg", root).AddComponent<Image>();
        var badge = Ui("badge", root);
        view.bgIcon = badge.AddComponent<Image>();
        var badgeButton = badge.AddComponent<Button>();
        var spin = badge.AddComponent<AutoRotation>();
        spin.speed = 30;
        spin.num = 2;
        view.iconNpc = Ui("npc", root).transform;
        view.iconCol = Ui("col", root).transform;
        (view.bgPanelNpc, view.bgIconNpc, view.bgPanelCol, view.bgIconCol) = (Picture(), Picture(), Picture(), Picture());
        _t.Steps(1, Frame);
        return (view, badgeButton, panelButton);
    }

    [Fact]
    public void TheBadgeBurstsOnlyAfterItsSpinAndThePanelClosesOnlyAfterTheReveal()
    {
        var (view, badge, panel) = Panel();
        var calls = 0;
        view.OpenAwardBg(2, () => calls++);
        Assert.Same(view.bgPanelNpc, view.bgPanel!.sprite);
        Assert.Same(view.bgIconNpc, view.bgIcon!.sprite);
        badge.onClick.Invoke();                  // still spinning: ignored
        panel.onClick.Invoke();                  // not revealed: ignored
        // 101 frames are enough for the spin to end. The panel still being open and unrevealed
        // also shows that neither early click was stored and carried out later.
        Seconds(1);
        Assert.True(view.gameObject.activeSelf);
        Assert.False(view.IsRevealed);

        badge.onClick.Invoke();
        Seconds(0.5);
        Assert.False(view.bgIcon.gameObject.activeSelf);
        // Type 2 shows the npc icon alone, matching the npc pictures chosen on opening.
        Assert.True(view.iconNpc!.gameObject.activeSelf);
        Assert.False(view.iconCol!.gameObject.activeSelf);
        panel.onClick.Invoke();
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(1, calls);
        // Hiding a panel that is already closed must not run the callback a second time.
        view.HidePanel();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnUnknownTypeKeepsThePicturesAndRevealsNothingAndAReopeningCallbackIsLost()
    {
        var (view, badge, _) = Panel();
        var before = view.bgPanel!.sprite;
        var second = 0;
        // The inner call stores its callback while the outer one is still running. The view clears
        // the stored callback only after the outer one returns, which wipes the inner one too.
        view.OpenAwardBg(1, () => view.OpenAwardBg(3, () => second++));
        Assert.Same(before, view.bgPanel.sprite);
        Seconds(1);
        badge.onClick.Invoke();
        Seconds(0.5);
        Assert.False(view.iconNpc!.gameObject.activeSelf || view.iconCol!.gameObject.activeSelf);
        view.HidePanel();
        Assert.True(view.gameObject.activeSelf);   // reopened from inside the close callback
        view.HidePanel(true);                      // the tutorial may close it before the reveal
        Assert.Equal(0, second);                   // the new callback was forgotten after the first returned
    }

    /// <summary>
    /// Builds count items, spacing apart from x0, and a separate zone 100 wide around the origin.
    /// Nothing here assigns img_icon or img_select on the items; they find them on their own, so
    /// both children exist before the parent is activated.
    /// </summary>
    private (NewSearchBgAV Strip, List<NewSearchBgAVItem> Items) Strip(int count, float speed, float x0 = 0, float spacing = 150)
    {
        var parent = Ui("strip");
        parent.SetActive(false);                 // the scene's values are in place before the strip wakes
        var strip = parent.AddComponent<NewSearchBgAV>();
        var zone = Ui("zone", w: 100);
        strip.middleRange = zone.transform;
        strip._speed = speed;
        strip._sizeNum = 9;
        strip.acSelectMax = 20;
        strip.icon_Bg = Ui("big").AddComponent<Image>();
        var items = new List<NewSearchBgAVItem>();
        for (var i = 0; i < count; i++)
        {
            var item = Ui("item" + i, parent);
            item.transform.localPosition = new Vector3(x0 + i * spacing, 0, 0);
            var icon = Ui("img_icon", item);
            icon.AddComponent<Image>().sprite = Picture();
            Ui("img_select", item).SetActive(false);
            items.Add(item.AddComponent<NewSearchBgAVItem>());
        }
        parent.SetActive(true);
        return (strip, items);
    }

    [Fact]
    public void AnItemPassingTheLeftEndJumpsBehindTheLast()
    {
        // The speed is counted per frame, not per second: at -1 the first item goes from -85 to
        // -90 in five frames. On the sixth it is at 360 instead of -91.
        var (_, items) = Strip(4, -1, x0: -85);
        _t.Steps(5, Frame);
        Assert.Equal(-90, items[0].transform.localPosition.x, 3);
        _t.Steps(1, Frame);
        Assert.Equal(360, items[0].transform.localPosition.x, 3);
    }

    [Fact]
    public void TheIconInTheZoneGrowsByItsOverlapAndBecomesTheBigPicture()
    {
        // Speed 0 keeps the item where the test puts it, so the overlap depends on its position
        // alone.
        var (strip, items) = Strip(1, 0, x0: 0);
        _t.Steps(1, Frame);
        var item = items[0];
        // The expected size is 130 by 180: the overlap of 100, divided by 90 and multiplied by the
        // strip's _sizeNum of 9, adds 10 to the base of 120 by 170.
        var select = item.img_select!;
        // as wide as the zone and centred on it: the overlap is its whole width
        Assert.Equal(new Vector2(100 / 90f * 9 + 120, 100 / 90f * 9 + 170), select.sizeDelta);
        Assert.True(select.gameObject.activeSelf);
        Assert.Same(item.img_icon!.GetComponent<Image>()!.sprite, strip.icon_Bg!.sprite);

        // The item now spans 450 to 550 and the zone -50 to 50, so they no longer overlap.
        item.transform.localPosition = new Vector3(500, 0, 0);
        _t.Steps(1, Frame);
        Assert.False(select.gameObject.activeSelf);

        // an icon with a head picture gives its avatar
        var avatar = Picture();
        // Added while the item is outside the zone, so the avatar is picked up when the item comes
        // back in.
        item.img_icon.gameObject.AddComponent<StoryHost.Widgets.Pictures.HeadImage>().bufficon = avatar;
        item.transform.localPosition = Vector3.zero;
        _t.Steps(1, Frame);
        Assert.Same(avatar, strip.icon_Bg.sprite);
    }

    [Fact]
    public void TheBoardSettlesWithTheNearestCardAtItsSlot()
    {
        var scroll = Ui("scroll", w: 1000);
        var board = scroll.AddComponent<kanbanView>();
        board.viewport = (RectTransform)Ui("viewport", scroll).transform;
        var content = Ui("content", board.viewport.gameObject, w: 0);
        board.content = (RectTransform)content.transform;
        for (var i = 0; i < 4; i++)
            ((RectTransform)Ui("card" + i, content, w: 200).transform).anchoredPosition = new Vector2(300 * (i + 1), 0);
        board.centerPoint = (RectTransform)Ui("centre", scroll, w: 10).transform;
        // Called once the cards are laid out, since the element list and the distance are taken
        // from them.
        board.initView();
        Assert.Equal((5, 300), (board.elements.Length, board.distanceBetweenEles));

        // card1 is let go 20 right of the centre mark: element 2, since the content itself is element 0
        board.content.anchoredPosition = new Vector2(-580, 0);
        board.StartDrag();
        Seconds(1);
        // While the drag lasts the board must not pull the content, even after a full second.
        Assert.Equal(-580, board.content.anchoredPosition.x, 3);
        board.EndDrag();
        Seconds(5);
        Assert.Equal(2, board.minEleNum);
        // Element n rests with the content at -300 * n, so element 2 means -600. The settling is
        // compared to the nearest whole unit only.
        Assert.Equal(-600, board.content.anchoredPosition.x, 0);
    }
}
