/*
 * Runs one coroutine per text that appends characters to a buffer, copies it to the label and
 * waits between them. SetText stops the previous run, empties the label and starts the next;
 * SkipTypeText cuts a run short and shows the prepared full text. Both endings invoke the
 * completion callback. The stored coroutine handle marks a run in progress, so each path that ends
 * one must clear it.
 */
using System.Collections;
using System.Globalization;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Routines;
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Chat;

/// <summary>The typewriter: types a label's text a character at a time. "[speed=s]" sets the delay of the
/// characters after it; "[xxxxxx]" bracket tags and the rich-text tags b, i, size and color appear whole.</summary>
public class TypeTextComponent : GameBehaviour
{
    public delegate void OnComplete();

    private const float FallbackSpeed = 0.05f;
    private const string SpeedTag = "[speed=";

    /// <summary>Seconds per typed character.</summary>
    public float _defaultSpeed = FallbackSpeed;
    public Text? label;
    public string _currentText = "";
    /// <summary>The whole text without speed tags.</summary>
    public string _finalText = "";
    /// <summary>
    /// Set only while a text is being typed; IsSkippable reads it.
    /// </summary>
    private Coroutine? _typeTextCoroutine;
    private static readonly string[] _openingSymbols = ["b", "i"]; // rich-text tags typed whole
    private static readonly string[] _closingSymbols = ["b", "i", "size", "color"];
    private OnComplete? _onCompleteCallback;

    public void Init() => label ??= GetComponent<Text>();

    public void SetText(string text, float speed)
    {
        Init();
        // Zero or a negative speed keeps the rate already in the field, which may come from an
        // earlier call.
        if (speed > 0) _defaultSpeed = speed;
        _finalText = ReplaceSpeed(text);
        if (label != null) label.text = "";
        if (_typeTextCoroutine != null) StopCoroutine(_typeTextCoroutine);
        _typeTextCoroutine = null;
        var routine = StartCoroutine(TypeText(text));
        // a text with nothing to type has finished inside StartCoroutine
        _typeTextCoroutine = routine.IsDone ? null : routine;
    }

    public static string ReplaceSpeed(string text)
    {
        var i = text.IndexOf('[');
        while (i >= 0)
        {
            if (At(text, i, SpeedTag))
            {
                var end = text.IndexOf(']', i);
                text = end < 0 ? text[..i] : text.Remove(i, end - i + 1);
                // The search resumes at the same index because the text after the tag has moved
                // there, so "[speed=1][speed=2]ab" becomes "ab". An unclosed tag has cut off
                // everything from its bracket on.
                i = text.IndexOf('[', i);
            }
            else i = text.IndexOf('[', i + 1);
        }
        return text;
    }

    public IEnumerator TypeText(string text)
    {
        _currentText = "";
        var speed = _defaultSpeed;
        string? open = null;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '[' && At(text, i, SpeedTag))
            {
                var end = text.IndexOf(']', i);
                var value = end < 0 ? text[(i + 7)..] : text.Substring(i + 7, end - i - 7);
                // An unreadable number falls back to 0.05 s, not to _defaultSpeed.
                speed = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : FallbackSpeed;
                // Stops on the closing bracket, since the loop's own increment steps past it;
                // without one, the loop ends.
                i = end < 0 ? text.Length : end;
                continue;
            }
            // Only the bracket positions are tested: any six characters between them pass, as in
            // "[ff0000]".
            if (text[i] == '[' && i + 7 < text.Length && text[i + 7] == ']')
            {
                _currentText += text.Substring(i, 8);
                i += 7;
                continue;
            }
            // After a match, i rests on the tag's ">", so the later tag tests fail there and the
            // loop moves on without a wait.
            var opened = false;
            foreach (var symbol in _openingSymbols)
            {
                var tag = "<" + symbol + ">";
                if (!At(text, i, tag)) continue;
                _currentText += tag;
                open = symbol;
                i += tag.Length - 1;
                opened = true;
            }
            // Needs eight characters between "#" and ">", as in "<color=#ff0000ff>"; other lengths
            // are typed out as ordinary text.
            if (At(text, i, "<color=#") && i + 16 < text.Length && text[i + 16] == '>')
            {
                _currentText += text.Substring(i, 17);
                open = "color";
                i += 16;
                opened = true;
            }
            if (At(text, i, "<size="))
            {
                var end = text.IndexOf('>', i);
                // A size that is not a number is not taken as a tag and gets typed character by
                // character.
                if (end > 0 && float.TryParse(text.AsSpan(i + 6, end - i - 6), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                {
                    _currentText += text.Substring(i, end - i + 1);
                    open = "size";
                    i = end;
                    opened = true;
                }
            }
            var closed = false;
            foreach (var symbol in _closingSymbols)
            {
                var tag = "</" + symbol + ">";
                if (!At(text, i, tag)) continue;
                _currentText += tag;
                open = null;
                i += tag.Length - 1;
                closed = true;
                break;
            }
            if (closed || opened) continue;
            _currentText += text[i];
            // The open tag is closed for display only, keeping the markup whole: "<b>Hi" shows as
            // "<b>H</b>", then "<b>Hi</b>", while _currentText stays unclosed.
            if (label != null) label.text = open == null ? _currentText : _currentText + "</" + open + ">";
            yield return new WaitForSeconds(speed);
        }
        // tags after the last typed character are shown too
        if (label != null) label.text = _currentText;
        // Cleared before the callback, so a callback that starts another text does not have its
        // new handle wiped.
        _typeTextCoroutine = null;
        _onCompleteCallback?.Invoke();
    }

    private static bool At(string text, int i, string tag) => i + tag.Length <= text.Length && string.CompareOrdinal(text, i, tag, 0, tag.Length) == 0;

    public void SkipTypeText()
    {
        if (_typeTextCoroutine != null) StopCoroutine(_typeTextCoroutine);
        _typeTextCoroutine = null;
        if (label != null) label.text = _finalText;
        // Runs even when nothing was being typed; IsSkippable tells a caller beforehand.
        _onCompleteCallback?.Invoke();
    }

    public bool IsSkippable() => _typeTextCoroutine != null;

    public void SetOnComplete(OnComplete onComplete) => _onCompleteCallback = onComplete;
}
