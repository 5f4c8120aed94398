/*
 * Tests paging, focusing and centring scroll views, and the helpers that link scrollbars and
 * layout to them. A drag is imitated by calling OnBeginDrag, moving the content by hand and
 * calling OnEndDrag; frames are then stepped until the easing has settled. View and List build the
 * horizontal and vertical scroll views, and Pages attaches a PageView and records what it reports.
 * Widgets get a frame or an activation after their fields are set, because they read them at
 * start-up.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Layout;
using StoryHost.Widgets.Scroll;

namespace StoryHost.Tests.Widgets;

/// <summary>Paged and snapping scroll views on the stepped clock.</summary>
public sealed class ScrollViewTests : IDisposable
{
    private readonly WidgetRig _r = new();
    public void Dispose() => _r.Dispose();

    /// <summary>
    /// One event object serves all drags, because the tests set the scroll position themselves and
    /// the event carries no position.
    /// </summary>
    private static readonly PointerEventData _drag = new(null);

    /// <summary>A horizontal view 1000 wide over <paramref name="pages"/> children 1000 wide each.</summary>
    private ScrollRect View(int pages, float childWidth = 1000)
    {
        var view = _r.Rect("view", new Vector2(1000, 600));
        var content = UIFactory.CreateRect(view, "content", new Vector2(childWidth * pages, 600));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.anchoredPosition = Vector2.zero;
        for (var i = 0; i < pages; i++)
        {
            var child = UIFactory.CreateRect(content, "page" + i, new Vector2(childWidth, 600));
            child.anchorMin = child.anchorMax = child.pivot = new Vector2(0, 0.5f);
            child.anchoredPosition = new Vector2(i * childWidth, 0);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        // Inertia is off and movement unrestricted, so the ScrollRect itself neither drifts nor
        // springs back and any motion comes from the widget under test.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        return scroll;
    }

    /// <summary>
    /// Attaches a PageView and lets it settle on the first page. The strings in pages are page
    /// numbers from 1, while changes holds indices from 0.
    /// </summary>
    private (PageView pv, List<string> pages, List<int> changes) Pages(ScrollRect scroll, float sensitivity = 0)
    {
        var pv = scroll.gameObject.AddComponent<PageView>();
        pv.sensitivity = sensitivity;
        var pages = new List<string>();
        var changes = new List<int>();
        pv.OnPageChanged = changes.Add;
        // The view gets a frame to start before InitPageEnd, and twenty more afterwards so that
        // the first easing is over before a test drags.
        _r.Step();
        pv.InitPageEnd(pages.Add);
        _r.Steps(20);
        return (pv, pages, changes);
    }

    /// <summary>
    /// Four pages lie at 0, 1/3, 2/3 and 1, so the borders between them are 1/6, 1/2 and 5/6. A
    /// drag to 0.1 stays below 1/6 and returns to page 0, unless a sensitivity of 2 carries it
    /// past. 0.55 lies beyond 1/2 and goes to page 2, while 0.5 is a tie and goes to page 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0)] // a short slow drag falls back
    [InlineData(0.1f, 2f, 1)] // the same drag flung on
    [InlineData(0.55f, 0f, 2)] // a long drag
    [InlineData(0.5f, 0f, 1)] // half way between two pages: the lower one
    [InlineData(0.9f, 1f, 3)] // flung past the end
    public void A_drag_snaps_to_the_page_nearest_where_it_would_fly(float to, float sensitivity, int page)
    {
        var scroll = View(4);
        var (pv, pages, _) = Pages(scroll, sensitivity);
        Assert.Equal([0f, 1f / 3, 2f / 3, 1f], pv.posList);
        pv.OnBeginDrag(_drag);
        scroll.horizontalNormalizedPosition = to;
        pv.OnEndDrag(_drag);
        // The page index and the callback change as soon as the drag ends; only the movement takes
        // time.
        Assert.Equal(page, pv.currentPageIndex);
        Assert.Equal((page + 1).ToString(), pages[^1]);
        _r.Steps(14);
        Assert.NotEqual(pv.posList[page], scroll.horizontalNormalizedPosition);
        _r.Steps(2); // a quarter of a second at the default rate
        Assert.Equal(pv.posList[page], scroll.horizontalNormalizedPosition, 4);
        Assert.True(pv.stopMove);
    }

    [Fact]
    public void Page_numbers_out_of_range_only_log_and_the_callback_hears_every_page_set()
    {
        var scroll = View(3);
        var (pv, pages, changes) = Pages(scroll);
        // Initialising already reports the first page once.
        Assert.Equal(["1"], pages);
        pv.pageTo(-1);
        pv.pageTo(3);
        Assert.Equal(2, _r.Test.Log.Count(l => l.Type == LogType.Warning && l.Message == "页码不存在"));
        Assert.Equal(0, pv.currentPageIndex);
        // Setting the current page again is reported to the InitPageEnd callback but not to
        // OnPageChanged, which hears only real changes.
        pv.pageTo(0);
        Assert.Equal(["1", "1"], pages);
        Assert.Equal([0], changes);
    }

    [Fact]
    public void A_button_page_change_during_the_easing_is_pulled_back_to_the_old_target()
    {
        var scroll = View(3);
        var pv = scroll.gameObject.AddComponent<PageView>();
        var next = _r.Image("next").gameObject.AddComponent<Button>();
        var up = _r.Image("up").gameObject.AddComponent<Button>();
        pv.nextBtn = next;
        pv.upBtn = up;
        _r.Step();
        Assert.False(up.gameObject.activeSelf);
        pv.InitPageEnd(null);
        // Only one frame passes, so the easing towards page 0 started by InitPageEnd is still
        // running when the button is clicked.
        _r.Step();
        next.onClick.Invoke();
        Assert.Equal(1, pv.currentPageIndex);
        Assert.True(up.gameObject.activeSelf);
        // A click moves the view to its page at once, without easing. The running easing then
        // brings the view back to 0, although the page index stays at 1.
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 4);
        _r.Steps(20);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 4);
        // By now no easing is running, so this jump to the last page holds.
        next.onClick.Invoke();
        Assert.False(next.gameObject.activeSelf); // the last page
        _r.Steps(20);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 4);
    }

    [Fact]
    public void One_page_has_both_ends_and_no_next_button_and_markers_follow_the_page()
    {
        var scroll = View(1);
        var pv = scroll.gameObject.AddComponent<PageView>();
        pv.nextBtn = _r.Image("next").gameObject.AddComponent<Button>();
        var markers = _r.Rect("markers", new Vector2(100, 20));
        for (var i = 0; i < 3; i++)
        {
            var m = _r.Image("m" + i, markers);
            // The order matters: the test reads the overlay as child 1 of its marker.
            _r.Image("light", m.transform);
            _r.Image("overlay", m.transform);
        }
        pv.listPot = markers.gameObject;
        _r.Step();
        pv.InitPageEnd(null);
        // A single page still yields two positions, 0 and 1, where dividing by the number of gaps
        // would mean dividing by zero.
        Assert.Equal([0f, 1f], pv.posList);
        Assert.False(pv.nextBtn.gameObject.activeSelf);
        Assert.True(markers.GetChild(0).gameObject.activeSelf);
        Assert.False(markers.GetChild(0).GetChild(1).gameObject.activeSelf);
        // Markers beyond the number of pages are hidden, so three markers for one page leave only
        // the first.
        Assert.False(markers.GetChild(1).gameObject.activeSelf);
        Assert.False(markers.GetChild(2).gameObject.activeSelf);
    }

    [Fact]
    public void Each_swipe_focuses_one_item_further_and_tells_once_it_settled()
    {
        var scroll = View(5, 400);
        var focus = scroll.gameObject.AddComponent<AutoFocusHorizontal>();
        var heard = new List<int>();
        focus.onChangeEvent += heard.Add;
        _r.Step();
        scroll.horizontalNormalizedPosition = 0.3f;
        focus.OnBeginDrag(_drag);
        scroll.horizontalNormalizedPosition = 0.2f; // backwards, yet the first swipe focuses item 0
        // The direction of the first swipe does not matter, because nothing has been focused
        // before it.
        focus.OnEndDrag(_drag);
        _r.Steps(120);
        Assert.Equal([0], heard);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 2);
        // Six swipes from item 0 reach item 4 after four. The last two cannot go further, but each
        // still reports 4 once it has settled.
        for (var i = 0; i < 6; i++)
        {
            focus.OnBeginDrag(_drag);
            scroll.horizontalNormalizedPosition += 0.05f;
            focus.OnEndDrag(_drag);
            _r.Steps(120);
        }
        Assert.Equal([0, 1, 2, 3, 4, 4, 4], heard); // the last item stays
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 2);
    }

    [Fact]
    public void The_cell_nearest_the_centre_is_eased_onto_it()
    {
        var view = _r.Rect("view", new Vector2(720, 300));
        var content = UIFactory.CreateRect(view, "content", new Vector2(700, 300));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 300);
        grid.spacing = new Vector2(20, 0);
        for (var i = 0; i < 3; i++) UIFactory.CreateRect(content, "cell" + i, new Vector2(200, 300));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        var centre = view.gameObject.AddComponent<CenterOnChild>();
        Assert.Equal(ScrollRect.MovementType.Unrestricted, scroll.movementType);
        // The first place is 720 / 2 - 200 / 2 = 260, and each further cell lies 220 lower, its
        // width of 200 plus the spacing of 20. Positions beyond either end go to the nearest end
        // cell.
        Assert.Equal([260f, 40f, -180f], new[] { 900f, 40f, -900f }.Select(centre.FindClosestPos)); // each child's centring place
        // From 149.9 the distance is 109.9 to 40 and 110.1 to 260. At 150 both are 110, and the
        // earlier cell wins.
        Assert.Equal(40f, centre.FindClosestPos(149.9f));
        Assert.Equal(260f, centre.FindClosestPos(150f)); // a tie: the first
        // FindClosestPos also records the cell it chose, so Child reflects the latest call.
        Assert.Equal("cell0", centre.Child!.name);

        // From -100, cell2's place at -180 is 80 away and cell1's at 40 is 140 away, so the drag
        // ends on cell2.
        content.localPosition = new Vector3(-100, 0, 0);
        centre.OnDrag(_drag);
        centre.OnEndDrag(_drag);
        Assert.Equal("cell2", centre.Child!.name);
        _r.Steps(60);
        Assert.Equal(-180f, content.localPosition.x, 1);
    }

    /// <summary>A vertical list 400 × 400 over a content anchored to its top.</summary>
    private ScrollRect List(float contentHeight)
    {
        var view = _r.Rect("list", new Vector2(400, 400));
        var content = UIFactory.CreateRect(view, "content", new Vector2(400, contentHeight));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // With anchors and pivot at the top, a change of height makes the content grow downwards
        // and leaves its top edge in place.
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }

    [Fact]
    public void The_scrollbar_shows_only_while_the_list_overflows_and_moves_it()
    {
        var scroll = List(300);
        var content = scroll.content!;
        var barImage = _r.Image("bar");
        // Kept inactive until target is set, so the link finds its scroll view when it wakes.
        barImage.gameObject.SetActive(false);
        var bar = barImage.gameObject.AddComponent<Scrollbar>();
        var link = barImage.gameObject.AddComponent<UIScrollbar>();
        link.target = scroll;
        barImage.gameObject.SetActive(true);
        _r.Step();
        // The picture is switched off, not the object. The object stays active, so the link can
        // show the bar again when the content grows.
        Assert.False(barImage.enabled);
        content.sizeDelta = new Vector2(0, 1000);
        _r.Step();
        Assert.True(barImage.enabled);
        bar.value = 0.25f;
        // The content overflows by 1000 - 400 = 600. A bar value of 1 means the top, so 0.25
        // leaves three quarters of it above: 0.75 * 600 = 450.
        Assert.Equal(450f, content.localPosition.y, 1);
        content.sizeDelta = new Vector2(0, 200);
        _r.Step();
        Assert.False(barImage.enabled);
    }

    [Fact]
    public void Layout_is_rebuilt_and_the_list_put_back_at_its_place()
    {
        var scroll = List(10);
        var content = scroll.content!;
        content.gameObject.AddComponent<VerticalLayoutGroup>();
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) _r.Rect("row" + i, new Vector2(400, 10), content).gameObject.AddComponent<LayoutElement>().preferredHeight = 400;
        var ctrl = scroll.gameObject.AddComponent<ScrollLayoutCtrl>();
        ctrl.initPot = 0.25f;
        // The content is still 10 high here. UpdateView has to rebuild the layout to 3 * 400 =
        // 1200 before it sets the position, since a normalised position depends on the final
        // height.
        ctrl.UpdateView(); // no frame in between
        Assert.Same(content, ctrl.viewCont);
        Assert.Equal(1200f, content.rect.height, 1);
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_caption_stays_130_narrower_than_its_button()
    {
        var button = _r.Rect("button", new Vector2(400, 100));
        var caption = UIFactory.CreateText(button, "caption", "Go", 30, new Vector2(10, 10));
        button.gameObject.AddComponent<InitUpBtnUIWidth>();
        _r.Steps(2);
        // The width is 400 - 130 = 270. The caption starts at 10 × 10, so both values are set by
        // the component.
        Assert.Equal(new Vector2(270, 65), caption.rectTransform.rect.size);
    }

    [Fact]
    public void The_walk_visits_parents_before_children_in_order()
    {
        var a = _r.Rect("a", Vector2.one);
        var b = _r.Rect("b", Vector2.one, a);
        _r.Rect("c", Vector2.one, b);
        _r.Rect("d", Vector2.one, a);
        var seen = new List<string>();
        // The walk includes the starting object and finishes one branch before the next: "c",
        // below "b", comes before "d", although "d" is closer to the root.
        TreeWalker.walk(a.gameObject, o => seen.Add(o.name));
        Assert.Equal(["a", "b", "c", "d"], seen);
    }
}
