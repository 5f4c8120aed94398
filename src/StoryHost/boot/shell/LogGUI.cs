/*
 * Records log messages while the component is enabled and draws them in a window built from UI
 * objects. HandleLog only changes the logs list; each visible Update reads that list afresh, so
 * nothing has to be notified when it changes. Update settles visibility first, then calls Build,
 * Drag, Scroll, Place and ShowLines in that order: Build creates the objects the later steps
 * dereference, and Place applies the position Drag has just changed. Geometry is kept in view
 * pixels and multiplied by GuiScale only when it goes to a RectTransform.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Boot.Shell;

/// <summary>
/// The developer log window: it hears the main-thread log and, when opened by its key or by shaking the device
/// (F8 shakes the desktop's stand-in phone), shows the messages in their kinds' colours in a window that is dragged
/// by its title bar, with Clear and Collapse under the list. Window coordinates are pixels of a scaled view
/// (<see cref="GuiScale"/>), from the top-left corner, y down.
/// </summary>
public sealed class LogGUI : GameBehaviour
{
    public const int WindowId = 123456;
    public const string windowTitle = "Console";
    public const int margin = 20;
    public const int SortingOrder = 30500;
    private const int ToolbarHeight = 28;
    private const int LineHeight = 18;
    private const int ToolWidth = 80;

    /// <summary>One message heard.</summary>
    public sealed record Log(string message, string stackTrace, LogType type);

    /// <summary>
    /// ShowLines falls back to white for a type that has no entry here.
    /// </summary>
    public static readonly Dictionary<LogType, Color> logTypeColors = new()
    {
        [LogType.Assert] = Color.white,
        [LogType.Error] = Color.red,
        [LogType.Exception] = Color.red,
        [LogType.Log] = Color.white,
        [LogType.Warning] = Color.yellow,
    };

    public static readonly (string Text, string Tooltip) clearLabel = ("Clear", "Clear the contents of the console.");
    public static readonly (string Text, string Tooltip) collapseLabel = ("Collapse", "Hide repeated messages.");

    public KeyCode toggleKey = KeyCode.BackQuote;
    public bool shakeToOpen = true;
    public float shakeAcceleration = 3;
    public bool restrictLogCount;
    /// <summary>
    /// Takes effect only while restrictLogCount is on; a negative value counts as 0, which keeps no
    /// entries.
    /// </summary>
    public int maxLogs = 1000;
    public readonly List<Log> logs = new();
    /// <summary>
    /// Only y matters to the list: it is the distance in view pixels back from the newest entry, so
    /// 0 shows the end of the log.
    /// </summary>
    public Vector2 scrollPosition;
    public bool visible;
    public bool collapse;
    /// <summary>
    /// Relative to the window's top-left corner. Drag cuts the width of 10000 down to the window's
    /// own, so the bar spans the window at whatever width it has.
    /// </summary>
    public Rect titleBarRect = new(0, 0, 10000, 20);
    public Rect windowRect;

    private RectTransform? _window;
    private RectTransform? _list;
    /// <summary>
    /// A pool of rows, where the index is the row's place from the top. ShowLines adds rows when
    /// more fit and deactivates the surplus, so rows are reused from frame to frame.
    /// </summary>
    private readonly List<Text> _lines = new();
    private Button? _collapseButton;
    private Text? _tooltip;
    private bool _dragging;
    private Vector2 _dragFrom;

    /// <summary>Pixels of the screen per unit of the window's view: the window reads at the size it would on a phone held at arm's length.</summary>
    public static float GuiScale => Math.Max(1f, Math.Min(Screen.width, Screen.height) / 540f);

    protected override void Awake()
    {
        var scale = GuiScale;
        // A 1080 x 1920 screen has scale 2 and a view of 540 x 960, which gives a window at (20,
        // 20) of width 540 - 40 = 500 and height 960 / 3 - 40 = 280.
        windowRect = new Rect(margin, margin, (int)(Screen.width / scale) - 2 * margin, (int)(Screen.height / scale) / 3 - 2 * margin);
    }

    protected override void OnEnable() => Application.logMessageReceived += HandleLog;

    protected override void OnDisable()
    {
        // Pairs with OnEnable, so that enabling again does not subscribe the handler twice.
        // Entries already heard stay in the list; messages logged while disabled are not recorded.
        Application.logMessageReceived -= HandleLog;
        if (_window != null) _window.gameObject.SetActive(false);
    }

    private void HandleLog(string message, string stackTrace, LogType type)
    {
        logs.Add(new Log(message, stackTrace, type));
        // The oldest entries go first, from the front of the list. With a limit of 1000, the
        // 1001st message removes one entry; a limit lowered at run time is caught up with in a
        // single call at the next message.
        if (restrictLogCount && logs.Count > Math.Max(0, maxLogs)) logs.RemoveRange(0, logs.Count - Math.Max(0, maxLogs));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) visible = !visible;
        // The threshold is compared with the squared length, so a value of 3 is passed once the
        // length exceeds about 1.73. Shaking only opens the window; closing it takes the key.
        if (shakeToOpen && Input.acceleration.sqrMagnitude > shakeAcceleration) visible = true;
        if (!visible)
        {
            if (_window != null) _window.gameObject.SetActive(false);
            // Ends a drag that was under way, so the window does not go on following the pointer
            // when it is opened again.
            _dragging = false;
            return;
        }
        Build();
        _window!.gameObject.SetActive(true);
        Drag();
        Scroll();
        Place();
        ShowLines();
    }

    /// <summary>Empties the log (the Clear button).</summary>
    public void Clear()
    {
        logs.Clear();
        scrollPosition = Vector2.zero;
    }

    /// <summary>The entries the list shows: with <see cref="collapse"/> on, one that repeats the previous message is left out.</summary>
    public List<Log> Shown()
    {
        var shown = new List<Log>(logs.Count);
        // Each entry is compared with its direct predecessor in the full log, by message text
        // alone: A, A, B, A is shown as A, B, A, and a differing type or stack trace does not keep
        // a repeat.
        for (var i = 0; i < logs.Count; i++)
            if (!collapse || i == 0 || logs[i].message != logs[i - 1].message) shown.Add(logs[i]);
        return shown;
    }

    // The pointer in the window's view: from the top-left corner, y down, in view pixels.
    private static Vector2 Pointer()
    {
        var scale = GuiScale;
        var p = Input.mousePosition;
        // The input's y counts from the bottom, so it is flipped before scaling: on a screen 1920
        // high at scale 2, a y of 1900 becomes 10.
        return new Vector2(p.x / scale, (Screen.height - p.y) / scale);
    }

    // A press on the title bar picks the window up; it follows the pointer until the release, and stays where it is put.
    private void Drag()
    {
        var pointer = Pointer();
        if (Input.GetMouseButtonDown(0))
        {
            // The bar is stored relative to the window, so it is moved to the window's current
            // place before the hit test.
            var bar = new Rect(windowRect.x + titleBarRect.x, windowRect.y + titleBarRect.y,
                Math.Min(titleBarRect.width, windowRect.width), titleBarRect.height);
            _dragging = bar.Contains(pointer);
            _dragFrom = pointer;
        }
        else if (!Input.GetMouseButton(0)) _dragging = false;
        if (!_dragging) return;
        windowRect.x += pointer.x - _dragFrom.x;
        windowRect.y += pointer.y - _dragFrom.y;
        // Moving the reference point along makes the next frame add only its own movement;
        // otherwise the whole distance since the press would be added again every frame.
        _dragFrom = pointer;
    }

    private void Scroll()
    {
        var wheel = Input.mouseScrollDelta.y;
        if (wheel == 0) return;
        // A wheel delta of 1 changes the offset by 54 view pixels, three rows. The lower bound, 0,
        // is the end of the log; the bound at the oldest entry depends on the row count and is
        // applied in ShowLines.
        scrollPosition.y = Math.Max(0, scrollPosition.y - wheel * 3 * LineHeight);
    }

    private void Place()
    {
        var scale = GuiScale;
        // The window is anchored at the top-left with UI y pointing up, so the downward view
        // coordinate is negated.
        _window!.anchoredPosition = new Vector2(windowRect.x * scale, -windowRect.y * scale);
        _window.sizeDelta = new Vector2(windowRect.width * scale, windowRect.height * scale);
    }

    // The newest entries that fit, scrolled back by whole lines from the end.
    private void ShowLines()
    {
        var scale = GuiScale;
        // The 8 is the two gaps of 4 that Build leaves above and below the list. A window 280 high
        // has (280 - 20 - 28 - 8) / 18, so 12 whole rows; a very low window still gets one.
        var rows = Math.Max(1, (int)((windowRect.height - titleBarRect.height - ToolbarHeight - 8) / LineHeight));
        while (_lines.Count < rows) _lines.Add(Line(_lines.Count, scale));
        for (var i = rows; i < _lines.Count; i++) _lines[i].gameObject.SetActive(false);
        var shown = Shown();
        // Limited so that scrolling back stops with the oldest entry in the top row. With 30
        // entries, 12 rows and an offset of 54, back is 3 and first is 15, so entries 15 to 26 are
        // shown.
        var back = Math.Min((int)(scrollPosition.y / LineHeight), Math.Max(0, shown.Count - rows));
        var first = Math.Max(0, shown.Count - rows - back);
        for (var i = 0; i < rows; i++)
        {
            var line = _lines[i];
            line.gameObject.SetActive(true);
            // With fewer entries than rows, back and first are both 0 and the rows past the last
            // entry are blanked, which also clears text left from an earlier frame.
            var entry = first + i < shown.Count - back ? shown[first + i] : null;
            line.text = entry?.message ?? "";
            line.color = entry != null && logTypeColors.TryGetValue(entry.type, out var c) ? c : Color.white;
        }
        // The colour is set from the field each visible frame, so it also follows a change to
        // collapse made outside the button.
        SetOn(_collapseButton!, collapse);
        _tooltip!.text = ToolUnderPointer() switch { 0 => clearLabel.Tooltip, 1 => collapseLabel.Tooltip, _ => "" };
    }

    // The tool-bar button under the pointer (0 Clear, 1 Collapse), or -1.
    private int ToolUnderPointer()
    {
        var p = Pointer();
        var bottom = windowRect.y + windowRect.height;
        // Repeats in view pixels the placement that Tool gives the buttons, 3 above the window's
        // bottom edge and 22 high; the two must be changed together or the tooltips drift off
        // their buttons.
        for (var i = 0; i < 2; i++)
            if (new Rect(windowRect.x + ToolLeft(i), bottom - ToolbarHeight + 3, ToolWidth, ToolbarHeight - 6).Contains(p)) return i;
        return -1;
    }

    private void Build()
    {
        // The objects are made once, at the first visible frame, and are afterwards only hidden
        // and shown.
        if (_window != null) return;
        var scale = GuiScale;
        var canvasObject = new GameObject("LogGUICanvas", typeof(RectTransform));
        canvasObject.transform.SetParent(transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        // The canvas sits under this component's transform but takes its own sorting order instead
        // of its parent's.
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        canvasObject.AddComponent<GraphicRaycaster>();
        canvas.Refresh();

        var window = UIFactory.CreateImage(canvasObject.transform, "Window" + WindowId, Vector2.zero, new Color(0.1f, 0.1f, 0.12f, 0.94f));
        _window = window.rectTransform;
        // Anchors and pivot all at the top-left corner make Place's position the offset of the
        // window's own top-left corner.
        _window.anchorMin = _window.anchorMax = _window.pivot = new Vector2(0, 1);
        var bar = UIFactory.CreateImage(_window, "TitleBar", Vector2.zero, new Color(0.2f, 0.2f, 0.26f, 1)).rectTransform;
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = Vector2.one;
        bar.pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so a width of 0 here means exactly as wide as the
        // window; only the height is a real size.
        bar.sizeDelta = new Vector2(0, titleBarRect.height * scale);
        Stretch(UIFactory.CreateText(bar, "Title", windowTitle, (int)(14 * scale), Vector2.zero, alignment: TextAnchor.MiddleCenter).rectTransform);

        _list = UIFactory.CreateRect(_window, "List", Vector2.zero);
        _list.anchorMin = Vector2.zero;
        _list.anchorMax = Vector2.one;
        // These insets keep the rows clear of the tool bar and the title bar. ShowLines subtracts
        // the same heights when it counts rows, so a change here must be made there too.
        _list.offsetMin = new Vector2(6 * scale, (ToolbarHeight + 4) * scale);
        _list.offsetMax = new Vector2(-6 * scale, -(titleBarRect.height + 4) * scale);

        Tool(clearLabel.Text, 0, Clear);
        _collapseButton = Tool(collapseLabel.Text, 1, () => collapse = !collapse);
        _tooltip = UIFactory.CreateText(_window, "Tooltip", "", (int)(12 * scale), Vector2.zero, alignment: TextAnchor.MiddleLeft);
        var tip = _tooltip.rectTransform;
        tip.anchorMin = Vector2.zero;
        tip.anchorMax = new Vector2(1, 0);
        tip.pivot = Vector2.zero;
        // ToolLeft(2) is the place a third button would take, so the tooltip starts right after
        // Collapse.
        tip.offsetMin = new Vector2(ToolLeft(2) * scale, 0);
        tip.offsetMax = new Vector2(-6 * scale, ToolbarHeight * scale);
    }

    // A tool-bar button at the bottom left, its natural width, not stretched across the window.
    private Button Tool(string label, int index, Action onClick)
    {
        var scale = GuiScale;
        var image = UIFactory.CreateImage(_window!, "btn" + label, new Vector2(ToolWidth * scale, (ToolbarHeight - 6) * scale), new Color(0.3f, 0.3f, 0.36f, 1));
        var rt = image.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(ToolLeft(index) * scale, 3 * scale);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => onClick());
        var text = UIFactory.CreateText(rt, "Label", label, (int)(13 * scale), Vector2.zero, alignment: TextAnchor.MiddleCenter);
        Stretch(text.rectTransform);
        return button;
    }

    /// <summary>
    /// Gives 6, 92 and 178 for indices 0, 1 and 2, in view pixels from the window's left edge;
    /// callers apply the scale.
    /// </summary>
    private static float ToolLeft(int index) => 6 + index * (ToolWidth + 6);

    private Text Line(int index, float scale)
    {
        var text = UIFactory.CreateText(_list!, "Line" + index, "", (int)(13 * scale), Vector2.zero, alignment: TextAnchor.MiddleLeft);
        // Rows only display text, so they are kept from being hit by the pointer.
        text.raycastTarget = false;
        // A long message keeps its first line, cut at the window's edge.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        var rt = text.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(0, LineHeight * scale);
        // Rows hang from the list's top edge: index 2 lies 36 view pixels below it.
        rt.anchoredPosition = new Vector2(0, -index * LineHeight * scale);
        return text;
    }

    /// <summary>
    /// The cast relies on Tool having set an Image as the target graphic. The off colour is the one
    /// Tool creates the button with.
    /// </summary>
    private static void SetOn(Button button, bool on) =>
        ((Image)button.targetGraphic!).color = on ? new Color(0.32f, 0.42f, 0.85f, 1) : new Color(0.3f, 0.3f, 0.36f, 1);

    private static void Stretch(RectTransform rt)
    {
        // Anchors on the parent's corners with zero offsets fill the parent and follow its size.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.offsetMin = rt.offsetMax = Vector2.zero;
    }
}
