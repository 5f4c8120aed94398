/*
 * Shows a ConsoleLog as a page of lines with its filter controls. The constructor builds the
 * controls once; their handlers change the log's filter or this page's Scroll and Selected and
 * then force a Refresh, which does the drawing. An unforced Refresh returns early while the log's
 * Version is unchanged, so it is cheap to call often. Line objects are made as needed and reused,
 * and _shown links each of them to its entry for Pick.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Typography;
using static StoryHost.DevTools.ConsoleWidgets;

namespace StoryHost.DevTools;

/// <summary>The console's log tab: level switches with counts, collapsing, clearing, a typed filter, a page of
/// coloured lines that follows the newest, and the stack trace of the line picked.</summary>
internal sealed class ConsoleLogPage
{
    public const int LineHeight = 44;
    /// <summary>
    /// Used while the line area measures less than one line in height.
    /// </summary>
    private const int FallbackRows = 16;

    private readonly ConsoleLog _log;
    private readonly Button[] _levels = new Button[3];
    private readonly Button _collapse;
    private readonly InputField _search;
    private readonly RectTransform _lines;
    private readonly Text _stack;
    private readonly List<(Button Button, Text Text, Image Back)> _rows = new();
    /// <summary>
    /// Runs parallel to _rows: the entry each line shows, or null for a hidden line.
    /// </summary>
    private readonly List<ConsoleEntry?> _shown = new();
    /// <summary>
    /// The log's Version at the last drawing; -1 stands for not drawn yet, as versions start at 0.
    /// </summary>
    private int _drawn = -1;

    public ConsoleLogPage(ConsoleLog log, Transform parent)
    {
        _log = log;
        Root = Rect(parent, "LogPage", 0, 0, 1, 1);
        var bar = Rect(Root, "Toolbar", 0, 1, 1, 1, 8, -84, 8, 0);
        var names = new[] { ("Log", ConsoleLevels.Log), ("Warning", ConsoleLevels.Warning), ("Error", ConsoleLevels.Error) };
        for (var i = 0; i < 3; i++)
        {
            // Declared inside the loop, so each button's lambda keeps its own level.
            var level = names[i].Item2;
            _levels[i] = Button(bar, "show" + names[i].Item1, names[i].Item1, () => Toggle(level), i * 0.17f, 0, (i + 1) * 0.17f, 1);
        }
        _collapse = Button(bar, "collapse", "Collapse", () => { _log.Collapse = !_log.Collapse; Refresh(true); }, 0.51f, 0, 0.68f, 1);
        // The selection goes too, or the stack panel would keep showing an entry that has left the
        // log.
        Button(bar, "clear", "Clear", () => { _log.Clear(); Selected = null; Scroll = 0; Refresh(true); }, 0.68f, 0, 0.80f, 1);
        // Moves half a page, 8 lines of 16, so part of the old page stays in view.
        Button(bar, "older", "▲", () => ScrollBy(Rows / 2), 0.80f, 0, 0.90f, 1);
        Button(bar, "newer", "▼", () => ScrollBy(-Rows / 2), 0.90f, 0, 1, 1);
        _search = SearchField(Rect(Root, "Search", 0, 1, 1, 1, 8, -140, 8, 88));
        _lines = Rect(Root, "Lines", 0, 0.3f, 1, 1, 8, 4, 8, 144);
        _lines.gameObject.AddComponent<RectMask2D>();
        var stack = Rect(Root, "Stack", 0, 0, 1, 0.3f, 8, 8, 8, 4);
        Panel(stack, Bar);
        stack.gameObject.AddComponent<RectMask2D>();
        _stack = Label(Rect(stack, "Text", 0, 0, 1, 1, 16, 8, 16, 8), "", 24, Faint, TextAnchor.UpperLeft);
        Refresh(true);
    }

    public RectTransform Root { get; }

    /// <summary>Lines up from the newest; 0 follows new messages.</summary>
    public int Scroll { get; private set; }

    public ConsoleEntry? Selected { get; private set; }

    /// <summary>
    /// Only whole lines count: a height of 450 gives 10 rows of 44.
    /// </summary>
    public int Rows => _lines.rect.height >= LineHeight ? (int)(_lines.rect.height / LineHeight) : FallbackRows;

    /// <summary>The texts of the lines on the page, top to bottom.</summary>
    public IEnumerable<string> LineTexts => _rows.Where(r => r.Button.gameObject.activeSelf).Select(r => r.Text.text);

    public string StackText => _stack.text;

    /// <summary>
    /// Positive goes to older lines. Only the lower bound is kept here; Refresh applies the upper
    /// one, which depends on how many entries pass the filter.
    /// </summary>
    public void ScrollBy(int lines)
    {
        Scroll = Math.Max(0, Scroll + lines);
        Refresh(true);
    }

    /// <summary>The filter box; while it has focus, typing edits the filter.</summary>
    public InputField Search => _search;

    // The back-quote opens and closes the console, so it never reaches the filter.
    private InputField SearchField(RectTransform box)
    {
        Panel(box, Bar);
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = Label(Rect(box, "Text", 0, 0, 1, 1, 12, 0, 12, 0), "", 26, Color.white);
        field.placeholder = Label(Rect(box, "Placeholder", 0, 0, 1, 1, 12, 0, 12, 0), "Filter: type to search", 26, Faint);
        field.onValidateInput = (_, _, c) => c == '`' ? '\0' : c;
        field.onValueChanged.AddListener(Filter);
        return field;
    }

    private void Filter(string search)
    {
        // An unchanged text leaves the scroll position alone; a new one jumps back to the newest
        // match.
        if (search == _log.Search) return;
        _log.Search = search;
        Scroll = 0;
        Refresh(true);
    }

    /// <summary>Picks the line at a row of the page and shows its stack trace.</summary>
    public void Pick(int row)
    {
        if (row < 0 || row >= _shown.Count || _shown[row] is not { } entry) return;
        // Picking the selected line again clears the selection. Without collapsing, repeats of a
        // message are the same entry, so they are all highlighted together and a pick on any of
        // them clears it.
        Selected = ReferenceEquals(Selected, entry) ? null : entry;
        Refresh(true);
    }

    public void Refresh(bool force = false)
    {
        // Version changes with the entries, not with filters, scrolling or selection, so handlers
        // that change those pass force.
        if (!force && _drawn == _log.Version) return;
        _drawn = _log.Version;
        for (var i = 0; i < 3; i++)
        {
            // Bits 1, 2 and 4 are Log, Warning and Error, the order in which the buttons were
            // built.
            var level = (ConsoleLevels)(1 << i);
            SetLabel(_levels[i], $"{level} {_log.CountOf(level)}");
            SetOn(_levels[i], (_log.Shown & level) != 0);
        }
        SetOn(_collapse, _log.Collapse);

        var visible = _log.Visible();
        var rows = Rows;
        // Scroll counts back from the newest line. With 100 visible, 16 rows and Scroll 10, end is
        // 90 and start 74, so entries 74 to 89 show. A Scroll of 200 is cut to 84, which shows the
        // oldest page, 0 to 15.
        Scroll = Math.Min(Scroll, Math.Max(0, visible.Count - rows));
        var end = visible.Count - Scroll;
        var start = Math.Max(0, end - rows);
        while (_rows.Count < rows) AddRow();
        _shown.Clear();
        for (var i = 0; i < _rows.Count; i++)
        {
            var (button, text, back) = _rows[i];
            // Lines beyond the current row count, left from a taller page, and those without an
            // entry get null and are hidden.
            var entry = i < rows && start + i < end ? visible[start + i] : null;
            _shown.Add(entry);
            button.gameObject.SetActive(entry != null);
            if (entry == null) continue;
            // Without collapsing each arrival has its own line, so a count would repeat what is
            // already visible.
            var repeats = _log.Collapse && entry.Repeats > 1 ? $"  ×{entry.Repeats}" : "";
            text.text = $"{entry.Time,7:0.00}  {FirstLine(entry.Message)}{repeats}";
            text.color = ConsoleLevelsOf.Colour(entry.Type);
            back.color = ReferenceEquals(entry, Selected) ? ConsoleWidgets.Selected : new Color(0, 0, 0, 0);
        }
        // Taken from the entry itself, so the trace stays up even when the filter hides its line.
        _stack.text = Selected == null
            ? "Pick a line to see its stack trace."
            : Selected.Message + "\n\n" + (Selected.StackTrace.Length > 0 ? Selected.StackTrace : "(no stack trace)");
    }

    /// <summary>
    /// Keeps a line to one row; the ellipsis shows that more text follows, which the stack panel
    /// gives in full.
    /// </summary>
    private static string FirstLine(string message)
    {
        var cut = message.IndexOf('\n');
        return cut < 0 ? message : message[..cut] + " …";
    }

    private void Toggle(ConsoleLevels level)
    {
        // Flips this one bit: with all shown, 7, toggling Warning, 2, leaves 5, Log and Error.
        _log.Shown ^= level;
        Scroll = 0;
        Refresh(true);
    }

    private void AddRow()
    {
        // Fixed for this line, so its click picks the same index in _shown whatever entry is drawn
        // there later.
        var i = _rows.Count;
        var rt = Rect(_lines, "line" + i, 0, 1, 1, 1, 0, -(i + 1) * LineHeight, 0, i * LineHeight);
        var back = Panel(rt, new Color(0, 0, 0, 0));
        var button = rt.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(() => Pick(i));
        var text = Label(Rect(rt, "Text", 0, 0, 1, 1, 12, 0, 12, 0), "", 26, Ink);
        // Long messages run on past the edge instead of wrapping into the next line; the mask on
        // the line area cuts them off.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        _rows.Add((button, text, back));
    }
}
