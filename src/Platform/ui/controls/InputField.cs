using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Platform.UI.Controls;

// Inside the namespace: the engine's Input class, not the namespace of the same name beside this one.
using Input = StoryHost.Platform.Input.Input;

/// <summary>A one-line text box: focused by a click (or <see cref="ActivateInputField"/>), it takes the characters typed
/// each frame at its caret, with the editing keys of <see cref="TextEditor"/> (arrows, Home, End, Shift to select,
/// Ctrl+A, C, X, V, Backspace, Delete); Return or a click elsewhere ends editing. Only the event system's selected field edits.</summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, Alphanumeric = 4, IntegerNumber = 2 }

    public class OnChangeEvent : UIEvent<string> { }
    public class SubmitEvent : UIEvent<string> { }

    /// <summary>Turns a typed character into the one kept, or '\0' to drop it: text so far, insertion index, character.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    private const float BlinkRate = 0.85f;
    private const float CaretWidth = 3f;

    private string _text = "";
    private readonly TextEditor _editor = new();
    private Image? _selection;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    private ContentType _contentType;
    private Image? _caret;
    private bool _pressedThisFrame;
    private float _blinkStart;

    public OnChangeEvent onValueChanged { get; set; } = new();
    public SubmitEvent onEndEdit { get; set; } = new();

    /// <summary>Heard when Return ends editing (before <see cref="onEndEdit"/>), not when a click elsewhere does.</summary>
    public SubmitEvent onSubmit { get; set; } = new();
    public OnValidateInput? onValidateInput { get; set; }

    public Text? textComponent { get => _textComponent; set { _textComponent = value; Show(); } }
    public Graphic? placeholder { get => _placeholder; set { _placeholder = value; Show(); } }

    /// <summary>The most characters (text elements, so a Chinese character counts once) kept; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); text = _text; }
    }

    public ContentType contentType
    {
        get => _contentType;
        set { _contentType = value; text = _text; }
    }

    public bool isFocused { get; private set; }

    /// <summary>Setting the text applies the content type and the limit; listeners hear a real change only.</summary>
    public string text
    {
        get => _text;
        set
        {
            SetText(Accept("", 0, value ?? ""));
            _editor.SetText(_text);
        }
    }

    /// <summary>Where the caret is and what is selected (UTF-16 indices into <see cref="text"/>).</summary>
    public int caretPosition => _editor.Caret;
    public int selectionAnchorPosition => _editor.Anchor;

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        EventSystem.current?.SetSelectedGameObject(gameObject);
        if (isFocused) return;
        isFocused = true;
        _blinkStart = Time.unscaledTime;
        Show();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        var events = EventSystem.current;
        if (events?.currentSelectedGameObject == gameObject) events.SetSelectedGameObject(null);
        Show();
        onEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pressedThisFrame = true;
        ActivateInputField();
    }

    // Taken here so a click on the field does not reach a button behind it.
    public virtual void OnPointerClick(PointerEventData eventData) { }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        var pressedHere = _pressedThisFrame;
        _pressedThisFrame = false;
        if (!isFocused) return;
        var selected = EventSystem.current?.currentSelectedGameObject;
        if (selected != gameObject || (Input.GetMouseButtonDown(0) && !pressedHere) || !IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        Edit(Input.inputString);
        if (isFocused) ShowCaret();
    }

    // Return ends editing, whether a source reports it as a key or as a character.
    private void Edit(string typed)
    {
        var ended = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || typed.Contains('\n') || typed.Contains('\r');
        var caret = (_editor.Caret, _editor.Anchor);
        if (_editor.Text != _text) _editor.SetText(_text);
        _editor.Apply(InputManager.For(Engine.Current), Accept);
        if (_editor.Text != _text || (_editor.Caret, _editor.Anchor) != caret) _blinkStart = Time.unscaledTime;
        SetText(_editor.Text);
        if (!ended) return;
        onSubmit.Invoke(_text);
        DeactivateInputField();
    }

    // What is kept of <paramref name="added"/> inserted at <paramref name="at"/> into <paramref name="value"/>.
    private string Accept(string value, int at, string added)
    {
        var kept = "";
        var present = _characterLimit > 0 ? TextElements.Count(value) : 0;
        foreach (var element in TextElements.Split(added))
        {
            if (_characterLimit > 0 && present + TextElements.Count(kept) >= _characterLimit) break;
            if (element.Length == 1)
            {
                var c = element[0];
                var index = at + kept.Length;
                if (onValidateInput != null) c = onValidateInput(value.Insert(at, kept), index, c);
                if (c == '\0' || char.IsControl(c) || !Allowed(index, c)) continue;
                kept += c;
            }
            else if (_contentType == ContentType.Standard) kept += element;
        }
        return kept;
    }

    private bool Allowed(int index, char c) => _contentType switch
    {
        ContentType.Alphanumeric => c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z',
        ContentType.IntegerNumber => c is >= '0' and <= '9' || (c == '-' && index == 0),
        _ => true,
    };

    private void SetText(string value)
    {
        if (value == _text) { Show(); return; }
        _text = value;
        Show();
        onValueChanged.Invoke(_text);
    }

    private void Show()
    {
        if (_textComponent != null) _textComponent.text = _text;
        if (_placeholder != null) _placeholder.enabled = _text.Length == 0;
        if (_caret != null && !isFocused) _caret.enabled = false;
        if (_selection != null && !isFocused) _selection.enabled = false;
    }

    // A thin bar at the caret, on for most of each blink period, over a band behind the selected characters.
    private void ShowCaret()
    {
        if (_textComponent == null) return;
        if (_caret == null)
        {
            var size = new Vector2(CaretWidth, _textComponent.fontSize * 1.2f);
            _selection = UIFactory.CreateImage(_textComponent.transform, "Selection", size, new Color(0.35f, 0.55f, 1f, 0.35f));
            _selection.raycastTarget = false;
            _caret = UIFactory.CreateImage(_textComponent.transform, "Caret", size, _textComponent.color);
            _caret.raycastTarget = false;
        }
        var across = (int)_textComponent.alignment % 3 * 0.5f;
        var box = _textComponent.rectTransform.rect.width;
        var whole = Math.Min(_textComponent.preferredWidth, box);
        // x of an index: the text starts where its alignment puts the whole line.
        float X(int index) => Math.Min(WidthOf(_text[..index]), box) - whole * across;
        Place(_caret.rectTransform, across, X(_editor.Caret) + 2, CaretWidth);
        var phase = (Time.unscaledTime - _blinkStart) % BlinkRate;
        _caret.enabled = phase < BlinkRate * 0.6f;
        _selection!.enabled = _editor.HasSelection;
        if (_editor.HasSelection)
        {
            var from = X(_editor.SelectionStart);
            Place(_selection.rectTransform, across, from, X(_editor.SelectionEnd) - from);
        }
    }

    private static void Place(RectTransform bar, float across, float x, float width)
    {
        bar.anchorMin = bar.anchorMax = new Vector2(across, 0.5f);
        bar.pivot = new Vector2(0, 0.5f);
        bar.anchoredPosition = new Vector2(x, 0);
        bar.sizeDelta = new Vector2(Math.Max(width, 1), bar.sizeDelta.y);
    }

    private float WidthOf(string part)
    {
        var t = _textComponent!;
        return part.Length == 0 ? 0 : t.cachedTextGeneratorForLayout.GetPreferredWidth(part, t.GetGenerationSettings(Vector2.zero)) / t.pixelsPerUnit;
    }
}
