/*
 * Drives two input fields on one canvas through scripted typing, keys and taps, and checks their
 * text, caret, focus and events. The constructor builds both fields and hooks listeners that
 * append to one shared list, so a test can compare the order of events across the fields. Input is
 * scripted first and takes effect in the frame stepped after it; Type, Key and Chord keep that
 * order. xUnit makes a new instance for each test case, so every case starts with empty fields and
 * an empty list.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.Events;

public class InputFieldTests : IDisposable
{
    private readonly PointerRig _r = new();
    /// <summary>
    /// Device pixels. The fields are 200 wide, so they cover x 150 to 350 and 450 to 650 and a tap
    /// on one cannot land on the other.
    /// </summary>
    private static readonly Vector2 _left = new(250, 300), _right = new(550, 300);
    private readonly InputField _a, _b;
    private readonly List<string> _heard = new();

    public InputFieldTests()
    {
        _a = Field("a", _left);
        _b = Field("b", _right);
        _a.onValueChanged.AddListener(v => _heard.Add("a=" + v));
        _a.onEndEdit.AddListener(v => _heard.Add("a end " + v));
        // The second field logs its end of editing but not its value changes, so typing into it
        // leaves no entry by itself.
        _b.onEndEdit.AddListener(v => _heard.Add("b end " + v));
    }

    public void Dispose() => _r.Dispose();

    private InputField Field(string name, Vector2 at)
    {
        // Image places things relative to the canvas centre, so the device point is converted:
        // (250, 300) becomes (-150, 0).
        var back = _r.Image(_r.Canvas.transform, name, 200, at - PointerRig.Centre);
        var field = back.gameObject.AddComponent<InputField>();
        field.textComponent = UIFactory.CreateText(back.transform, "Text", "", 24, new Vector2(180, 40));
        field.textComponent.alignment = TextAnchor.MiddleLeft;
        field.placeholder = UIFactory.CreateText(back.transform, "Placeholder", "Enter code", 24, new Vector2(180, 40));
        return field;
    }

    /// <summary>
    /// The whole string arrives in one frame, so it raises one value change: typing "ab" logs
    /// "a=ab" and no "a=a".
    /// </summary>
    private void Type(string text) { _r.Source.Type(text); _r.Test.Step(); }

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second step, two calls in a
    /// row for the same key could look like one long hold.
    /// </summary>
    private void Key(KeyCode key)
    {
        _r.Source.HoldKey(key);
        _r.Test.Step();
        _r.Source.ReleaseKey(key);
        _r.Test.Step();
    }

    [Fact]
    public void TypingAndBackspaceEditTheFocusedFieldOnly()
    {
        // Nothing has focus yet, so this text must be dropped; the list checked at the end has no
        // entry for it either.
        Type("ignored");
        Assert.Equal("", _a.text);

        _r.Tap(_left);
        Assert.True(_a.isFocused);
        Type("ab");
        Type("星光");
        Assert.Equal("ab星光", _a.text);
        Assert.Equal("ab星光", _a.textComponent!.text);
        Key(KeyCode.Backspace);
        // A typed backspace character must work like the key: the key took "ab星光" to "ab星", and
        // this takes it to "ab".
        Type("\b");
        Assert.Equal("ab", _a.text);
        // The emoji is two UTF-16 units, and one Backspace must remove both, or half a surrogate
        // pair would be left in the text.
        Type("😀");
        Key(KeyCode.Backspace);
        Assert.Equal("ab", _a.text);
        Assert.Equal("", _b.text);
        Assert.Equal(new[] { "a=ab", "a=ab星光", "a=ab星", "a=ab", "a=ab😀", "a=ab" }, _heard);
    }

    /// <summary>
    /// The held key goes down without a step of its own, so both keys are first seen in the same
    /// frame. It is let go after Key has finished, which keeps it down for the whole press.
    /// </summary>
    private void Chord(KeyCode held, KeyCode key)
    {
        _r.Source.HoldKey(held);
        Key(key);
        _r.Source.ReleaseKey(held);
        _r.Test.Step();
    }

    [Fact]
    public void TheCaretMovesSelectsAndTheClipboardCopiesCutsAndPastes()
    {
        var clipboard = InputManager.For(_r.Test.Engine).Clipboard;
        _a.ActivateInputField();
        // The caret counts UTF-16 units. It starts at 7, goes to 5 over the emoji and to 4 over
        // the "o"; inserting "X" there leaves it at 5.
        Type("hello😀");
        Key(KeyCode.LeftArrow); // over the emoji as one character
        Key(KeyCode.LeftArrow);
        Type("X");
        Assert.Equal(("hellXo😀", 5), (_a.text, _a.caretPosition));
        Key(KeyCode.Home);
        Key(KeyCode.Delete);
        Assert.Equal("ellXo😀", _a.text);

        // Two steps right from the start select "el". End then drops the selection, so the paste
        // is added after the emoji and replaces nothing.
        Chord(KeyCode.LeftShift, KeyCode.RightArrow);
        Chord(KeyCode.LeftShift, KeyCode.RightArrow);
        Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("el", clipboard.Text);
        Key(KeyCode.End);
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("ellXo😀el", _a.text);
        Chord(KeyCode.LeftControl, KeyCode.A);
        Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal(("", "ellXo😀el"), (_a.text, clipboard.Text));

        // A paste keeps to the field's type and limit, at the caret.
        _a.contentType = InputField.ContentType.Alphanumeric;
        _a.characterLimit = 6;
        Type("ab");
        Key(KeyCode.LeftArrow);
        // The dash, space and line break are filtered out, leaving "12345". With "ab" in the field
        // and a limit of 6 there is room for four, so "1234" goes in at caret 1 and the caret ends
        // at 5. The line break must not end editing as a typed one does.
        clipboard.Text = "1-2 3\n45";
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal(("a1234b", 5), (_a.text, _a.caretPosition));
        Assert.True(_a.isFocused);
    }

    /// <summary>
    /// A limit of 0 means no limit. The limit counts characters that passed the filter: "ab-cdef"
    /// with 4 keeps "abcd", the dash taking no place. An integer keeps a minus at the front and
    /// drops a later one.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "a-1 b", "a-1 b")]
    [InlineData(InputField.ContentType.Standard, 3, "星光abc", "星光a")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "St4r-lit`!", "St4rlit")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "码ab", "ab")]
    [InlineData(InputField.ContentType.Alphanumeric, 4, "ab-cdef", "abcd")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a3-4.5", "-12345")]
    [InlineData(InputField.ContentType.IntegerNumber, 2, "9999", "99")]
    public void LimitAndContentTypeFilterTypingAndAssignedText(InputField.ContentType type, int limit, string typed, string kept)
    {
        _a.contentType = type;
        _a.characterLimit = limit;
        _a.ActivateInputField();
        Type(typed);
        Assert.Equal(kept, _a.text);
        _a.text = typed;
        Assert.Equal(kept, _a.text);
    }

    [Fact]
    public void OneFieldHasFocusAndAClickElsewhereEndsEditing()
    {
        _r.Tap(_left);
        Type("x");
        _r.Tap(_right);
        Assert.False(_a.isFocused);
        Assert.True(_b.isFocused);
        Assert.Equal(_b.gameObject, _r.Events.currentSelectedGameObject);
        Type("y");
        Assert.Equal(("x", "y"), (_a.text, _b.text));

        _a.ActivateInputField();
        _r.Test.Step();
        Assert.False(_b.isFocused);
        // This point is outside both fields, so the tap must clear the selection as well as end
        // the editing.
        _r.Tap(new Vector2(20, 20));
        Assert.False(_a.isFocused);
        Assert.Null(_r.Events.currentSelectedGameObject);
        // The second "a end x" shows that an edit which changed nothing still reports its end,
        // with the text as it stands.
        Assert.Equal(new[] { "a=x", "a end x", "b end y", "a end x" }, _heard);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("char")]
    public void ReturnEndsEditingOnce(string how)
    {
        _a.ActivateInputField();
        Type("ok");
        if (how == "key") Key(KeyCode.Return);
        else Type("\n");
        // Editing is over by now, so neither this text nor the second Return may change the field
        // or log another end.
        Type("more");
        Key(KeyCode.Return);
        Assert.False(_a.isFocused);
        Assert.Equal("ok", _a.text);
        Assert.Equal(new[] { "a=ok", "a end ok" }, _heard);
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmpty()
    {
        Assert.True(_a.placeholder!.enabled);
        _a.text = "A";
        Assert.False(_a.placeholder.enabled);
        _a.ActivateInputField();
        // This removes the "A" because activating the field puts the caret after its text. The
        // placeholder comes back although the field still has focus.
        Key(KeyCode.Backspace);
        Assert.True(_a.placeholder.enabled);
    }

    [Fact]
    public void CaretBlinksAtTheEndOfTheTextWhileFocused()
    {
        _a.ActivateInputField();
        Type("abc");
        var caret = _a.textComponent!.transform.Find("Caret")!.GetComponent<Image>()!;
        Assert.True(caret.enabled);
        var x = caret.rectTransform.anchoredPosition.x;
        Type("def");
        Assert.True(caret.rectTransform.anchoredPosition.x > x);
        var seen = new HashSet<bool>();
        // A set of booleans reaches two entries when the caret was seen both on and off within the
        // 60 frames.
        for (var i = 0; i < 60; i++) { _r.Test.Step(); seen.Add(caret.enabled); }
        Assert.Equal(2, seen.Count);
        _a.DeactivateInputField();
        _r.Test.Step();
        Assert.False(caret.enabled);
    }
}
