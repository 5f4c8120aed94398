using System.Globalization;

namespace StoryHost.Platform.Input;

/// <summary>
/// The editing of one line of text from the keyboard: a caret that Left, Right, Home and End move (Shift selects),
/// Ctrl+A selects everything, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste, Backspace and Delete remove the
/// selection or one character, and typed characters replace the selection. Positions are UTF-16 indices that never
/// split a character (surrogate pairs and combined marks move as one).
/// </summary>
public sealed class TextEditor
{
    /// <summary>Turns text about to be inserted into what is kept: the text left once the selection is taken out, where the insert goes, the insert.</summary>
    public delegate string Filter(string remaining, int at, string inserted);

    public string Text { get; private set; } = "";
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public bool HasSelection => Caret != Anchor;
    public string SelectedText => Text[SelectionStart..SelectionEnd];

    /// <summary>Replaces the text and puts the caret at its end.</summary>
    public void SetText(string text)
    {
        Text = text ?? "";
        Caret = Anchor = Text.Length;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>Moves the caret to <paramref name="index"/> (kept inside the text), selecting from where it was when <paramref name="select"/>.</summary>
    public void MoveTo(int index, bool select = false)
    {
        Caret = Math.Clamp(index, 0, Text.Length);
        if (!select) Anchor = Caret;
    }

    /// <summary>Puts <paramref name="inserted"/> in place of the selection, or at the caret, through <paramref name="filter"/>.</summary>
    public void Insert(string inserted, Filter? filter = null)
    {
        var remaining = Text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        var at = SelectionStart;
        var kept = filter == null ? inserted : filter(remaining, at, inserted);
        Text = remaining.Insert(at, kept);
        Caret = Anchor = at + kept.Length;
    }

    /// <summary>Backspace: the selection, else the character before the caret.</summary>
    public void DeleteBack()
    {
        if (!HasSelection) Anchor = Previous(Caret);
        Insert("");
    }

    /// <summary>Delete: the selection, else the character after the caret.</summary>
    public void DeleteForward()
    {
        if (!HasSelection) Anchor = Next(Caret);
        Insert("");
    }

    /// <summary>
    /// Applies this frame's keys and typed characters of <paramref name="input"/>; true when the text changed.
    /// A typed backspace counts as Backspace; Return is left to the caller.
    /// </summary>
    public bool Apply(InputManager input, Filter? filter = null) =>
        Apply(input.GetKey, input.GetKeyDown, input.TypedText, input.Clipboard, filter);

    /// <summary>The same from keys held, keys gone down this frame and the characters typed.</summary>
    public bool Apply(Func<KeyCode, bool> held, Func<KeyCode, bool> down, string typed, IClipboard clipboard, Filter? filter = null)
    {
        var before = Text;
        var shift = held(KeyCode.LeftShift) || held(KeyCode.RightShift);
        var control = held(KeyCode.LeftControl) || held(KeyCode.RightControl);
        if (down(KeyCode.LeftArrow)) MoveTo(HasSelection && !shift ? SelectionStart : Previous(Caret), shift);
        if (down(KeyCode.RightArrow)) MoveTo(HasSelection && !shift ? SelectionEnd : Next(Caret), shift);
        if (down(KeyCode.Home)) MoveTo(0, shift);
        if (down(KeyCode.End)) MoveTo(Text.Length, shift);
        if (down(KeyCode.Delete)) DeleteForward();
        if (down(KeyCode.Backspace) && !typed.Contains('\b')) DeleteBack();
        if (control)
        {
            if (down(KeyCode.A)) SelectAll();
            if ((down(KeyCode.C) || down(KeyCode.X)) && HasSelection) clipboard.Text = SelectedText;
            if (down(KeyCode.X)) Insert("");
            if (down(KeyCode.V)) Insert(OneLine(clipboard.Text), filter);
        }
        foreach (var element in TextElements.Split(typed))
        {
            if (element == "\b") DeleteBack();
            else if (element is "\n" or "\r" or "\r\n" || char.IsControl(element[0])) continue;
            else Insert(element, filter);
        }
        return Text != before;
    }

    /// <summary>The keys this editor reads.</summary>
    public static readonly KeyCode[] Keys =
    [
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End, KeyCode.Delete, KeyCode.Backspace,
        KeyCode.A, KeyCode.C, KeyCode.X, KeyCode.V, KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl, KeyCode.RightControl,
    ];

    private int Previous(int index)
    {
        if (index <= 0) return 0;
        var starts = StringInfo.ParseCombiningCharacters(Text);
        var i = Array.BinarySearch(starts, index);
        return i >= 0 ? starts[Math.Max(0, i - 1)] : starts[Math.Max(0, ~i - 1)];
    }

    private int Next(int index)
    {
        if (index >= Text.Length) return Text.Length;
        var starts = StringInfo.ParseCombiningCharacters(Text);
        var i = Array.BinarySearch(starts, index);
        var next = i >= 0 ? i + 1 : ~i;
        return next < starts.Length ? starts[next] : Text.Length;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
