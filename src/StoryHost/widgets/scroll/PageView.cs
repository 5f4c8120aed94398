/*
 * Pages a horizontal scroll view by mapping each page index to a normalised scroll position in
 * posList. InitPageEnd must run once the content is filled, because until then the list is empty
 * and pageTo refuses every index. The buttons jump straight to a page through pageTo, while the
 * end of a drag picks the nearest page and leaves Update to ease there. Both ways go through
 * SetPageIndex, which keeps the callbacks, markers and button visibility in step.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Widgets.Scroll;

/// <summary>A horizontal scroll view turned into whole pages: swipes and buttons move a page at a time and the view
/// eases onto it; optional page markers show where it is.</summary>
public class PageView : GameBehaviour, IBeginDragHandler, IEndDragHandler
{
    public ScrollRect? rect;
    public float targethorizontal;
    public bool isDrag;
    public List<float> posList = [];
    public int currentPageIndex = -1;
    public Action<int>? OnPageChanged;
    /// <summary>
    /// True while there is nothing to ease; InitPageEnd and the end of a drag clear it, and Update
    /// sets it again on arrival.
    /// </summary>
    public bool stopMove = true;
    /// <summary>Easing rate per second.</summary>
    public float smooting = 4;
    /// <summary>Fling factor of a drag.</summary>
    public float sensitivity;
    public float startTime;
    public float startDragHorizontal;
    public int pgChildeNum;
    /// <summary>Receives the 1-based page number as text.</summary>
    public Action<string>? pageCallBack;
    /// <summary>Parent of the page markers; a marker's child 1 is the overlay of pages not shown.</summary>
    public GameObject? listPot;
    public Button? nextBtn;
    public Button? upBtn;
    /// <summary>Page width; 0 means the view's own width.</summary>
    public float WidthVu;

    protected override void Start()
    {
        if (upBtn != null)
        {
            upBtn.onClick.AddListener(OnUpBtnClick);
            upBtn.gameObject.SetActive(false);
        }
        nextBtn?.onClick.AddListener(OnNextBtnClick);
    }

    /// <summary>Builds the pages from the content's active children, after the scripts filled it.</summary>
    public void InitPageEnd(Action<string>? cb)
    {
        posList.Clear();
        targethorizontal = 0;
        isDrag = false;
        startTime = 0;
        stopMove = false;
        pageCallBack = cb;
        // No page has index -1, so the pageTo(0) below counts as a change and raises OnPageChanged
        // even when the list is rebuilt.
        currentPageIndex = -1;
        pgChildeNum = 0;
        rect = GetComponent<ScrollRect>();
        var width = WidthVu != 0 ? WidthVu : ((RectTransform)transform).rect.width;
        var content = rect?.content;
        var n = 0;
        float w = 0;
        if (content != null)
        {
            for (var i = 0; i < content.childCount; i++)
                if (content.GetChild(i).gameObject.activeSelf) n++;
            if (content.childCount > 0) w = ((RectTransform)content.GetChild(0)).rect.width;
        }
        // Set before pageTo(0), since SetPageIndex compares against it to show or hide the next
        // button.
        pgChildeNum = n;
        posList.Add(0);
        // Inner pages lie at their offset divided by the scrollable width: five pages of 400 in a
        // view of 400 give 400 / 1600 = 0.25, then 0.5 and 0.75, between the fixed ends 0 and 1.
        for (var i = 1; i <= n - 2; i++) posList.Add(width * i / (w * n - width));
        posList.Add(1);
        pageTo(0);
        if (listPot == null) return;
        var markers = listPot.transform;
        for (var i = 0; i < markers.childCount; i++)
        {
            var marker = markers.GetChild(i);
            marker.gameObject.SetActive(i < n);
            // SetPageIndex skips inactive markers, so the overlays are set again here for those
            // just switched on.
            if (marker.childCount > 1) marker.GetChild(1).gameObject.SetActive(i != currentPageIndex);
        }
    }

    /// <summary>
    /// Moves the view at once, without easing. An index outside posList only logs a warning, so a
    /// button press past either end changes nothing.
    /// </summary>
    public void pageTo(int index)
    {
        if (index < 0 || index >= posList.Count)
        {
            Debug.LogWarning("页码不存在");
            return;
        }
        if (rect != null) rect.horizontalNormalizedPosition = posList[index];
        SetPageIndex(index);
    }

    /// <summary>
    /// Updates the page state without scrolling. OnPageChanged fires only when the index differs,
    /// but pageCallBack runs on every call, with "3" for index 2.
    /// </summary>
    public void SetPageIndex(int index)
    {
        if (index != currentPageIndex)
        {
            currentPageIndex = index;
            OnPageChanged?.Invoke(index);
        }
        pageCallBack?.Invoke((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (listPot != null)
        {
            var markers = listPot.transform;
            for (var i = 0; i < markers.childCount; i++)
            {
                var marker = markers.GetChild(i);
                if (marker.gameObject.activeSelf && marker.childCount > 1) marker.GetChild(1).gameObject.SetActive(i != index);
            }
        }
        upBtn?.gameObject.SetActive(index > 0);
        nextBtn?.gameObject.SetActive(index < pgChildeNum - 1);
    }

    public void OnUpBtnClick() => pageTo(currentPageIndex - 1);

    public void OnNextBtnClick() => pageTo(currentPageIndex + 1);

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Holds Update back, so that easing does not pull against the finger.
        isDrag = true;
        startDragHorizontal = Position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var p = Position;
        // Projects the drag onward by its own length times sensitivity. From 0.25 to 0.35 with
        // sensitivity 1 gives 0.45, nearest to 0.5; with 0 it stays 0.35 and falls back to 0.25. A
        // tie keeps the lower page.
        var t = Mathf.Clamp01(p + (p - startDragHorizontal) * sensitivity);
        var page = 0;
        for (var i = 1; i < posList.Count; i++)
            if (MathF.Abs(posList[i] - t) < MathF.Abs(posList[page] - t)) page = i;
        SetPageIndex(page);
        isDrag = false;
        startTime = 0;
        stopMove = false;
        targethorizontal = posList.Count > 0 ? posList[page] : 0;
    }

    protected override void Update()
    {
        if (isDrag || stopMove || rect == null) return;
        startTime += Time.deltaTime;
        // The share grows with the time since release and is applied to the current position, so
        // the view speeds up towards the target; at the default rate of 4 it ends after 0.25 s.
        var t = startTime * smooting;
        rect.horizontalNormalizedPosition = Mathf.Lerp(rect.horizontalNormalizedPosition, targethorizontal, t);
        if (t >= 1) stopMove = true;
    }

    private float Position => rect?.horizontalNormalizedPosition ?? 0;
}
