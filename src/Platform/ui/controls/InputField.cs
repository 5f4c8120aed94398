using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Platform.UI.Controls;

// Inside the namespace: the engine's Input class, not the namespace of the same name beside this one.
using Input = StoryHost.Platform.Input.Input;

/// <summary>A one-line text box: focused by a click (or <see cref="ActivateInputField"/>), it takes the characters typed
/// each frame, Backspace deletes, Return or a click elsewhere ends editing. Only the event system's selected field edits.</summary>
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
        set => SetText(Filter("", value ?? ""));
    }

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

    // Sources that report Backspace and Return as characters do not also count the key.
    private void Edit(string typed)
    {
        var backKey = Input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b');
        var returnKey = (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            && !typed.Contains('\n') && !typed.Contains('\r');
        var value = _text;
        if (backKey) value = TextElements.DropLast(value);
        var ended = returnKey;
        foreach (var element in TextElements.Split(typed))
        {
            if (element == "\b") value = TextElements.DropLast(value);
            else if (element is "\n" or "\r" or "\r\n") { ended = true; break; }
            else value = Filter(value, element);
        }
        if (value != _text) _blinkStart = Time.unscaledTime;
        SetText(value);
        if (!ended) return;
        onSubmit.Invoke(_text);
        DeactivateInputField();
    }

    // Appends what is allowed of <paramref name="added"/> to <paramref name="value"/>.
    private string Filter(string value, string added)
    {
        foreach (var element in TextElements.Split(added))
        {
            if (_characterLimit > 0 && TextElements.Count(value) >= _characterLimit) break;
            if (element.Length == 1)
            {
                var c = element[0];
                if (onValidateInput != null) c = onValidateInput(value, value.Length, c);
                if (c == '\0' || char.IsControl(c) || !Allowed(value, c)) continue;
                value += c;
            }
            else if (_contentType == ContentType.Standard) value += element;
        }
        return value;
    }

    private bool Allowed(string value, char c) => _contentType switch
    {
        ContentType.Alphanumeric => c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z',
        ContentType.IntegerNumber => c is >= '0' and <= '9' || (c == '-' && value.Length == 0),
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
    }

    // A thin bar just after the last character, on for most of each blink period.
    private void ShowCaret()
    {
        if (_textComponent == null) return;
        if (_caret == null)
        {
            var size = new Vector2(CaretWidth, _textComponent.fontSize * 1.2f);
            _caret = UIFactory.CreateImage(_textComponent.transform, "Caret", size, _textComponent.color);
            _caret.raycastTarget = false;
        }
        var bar = _caret.rectTransform;
        var across = (int)_textComponent.alignment % 3 * 0.5f;
        var width = Math.Min(_textComponent.preferredWidth, _textComponent.rectTransform.rect.width);
        bar.anchorMin = bar.anchorMax = new Vector2(across, 0.5f);
        bar.anchoredPosition = new Vector2(width * (1 - across) + 2, 0);
        var phase = (Time.unscaledTime - _blinkStart) % BlinkRate;
        _caret.enabled = phase < BlinkRate * 0.6f;
    }
}
