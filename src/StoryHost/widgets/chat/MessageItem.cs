using System.Collections;
using System.Globalization;
using System.Text;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Resources;
using StoryHost.Widgets.Pictures;

namespace StoryHost.Widgets.Chat;

/// <summary>A chat message: its text with inline emoji pictures laid over placeholder characters.</summary>
public class MessageItem : GameBehaviour
{
    public const string TemplatePath = "Prefabs/RawImage.prefab";

    /// <summary>The placeholder an emoji covers (em quad); each emoji takes two.</summary>
    public const char emSpace = '\u2001';

    private const int MaxLayoutFrames = 4;

    /// <summary>The source of the emoji table.</summary>
    public TextAsset? textAsset;
    public Text? text;
    public Text? npcName;
    public Text? bg;
    public HeadImage? headImage;

    /// <summary>Template of one emoji picture, shared by all items.</summary>
    public static RawImage? rawImageToClone => EmojiTemplate.Current.Template;

    /// <summary>The emoji table: emoji text → its rectangle in the atlas (0 … 1), shared by all items.</summary>
    public static Dictionary<string, Rect> emojiRects => EmojiTemplate.Current.Rects;

    /// <summary>Where an emoji goes: the index of its second placeholder in the shown text, and its table key.</summary>
    public readonly record struct PosStringTuple(int pos, string emoji);

    protected override void Awake()
    {
        var shared = EmojiTemplate.Current;
        if (shared.Template != null) return;
        // a bad table line throws before the template is set, so the next item reads the table again
        ParseEmojiInfo(textAsset?.text ?? "");
        var prefab = ResourceManager.Instance.GetAsset(TemplatePath, typeof(GameObject)) as GameObject;
        shared.Template = prefab?.GetComponentInChildren<RawImage>(true);
    }

    // The emoji pictures made for earlier texts: a row the chat reuses for another message hides them and lays them
    // out again, rather than keeping stale ones or making new ones.
    private readonly List<GameObject> _pictures = [];
    private readonly List<PosStringTuple> _found = [];
    private readonly StringBuilder _shown = new();
    private int _textVersion;

    public void SetText(string t)
    {
        if (text == null) return;
        _textVersion++;
        foreach (var p in _pictures) p.SetActive(false);
        StartCoroutine(SetUITextThatHasEmoji(text, t));
    }

    /// <summary>Reads the emoji table: per line the code points in hexadecimal joined by "-", then x, y, width and
    /// height of its rectangle, space-separated. Stops at the end or at a line shorter than 2 characters.</summary>
    public static void ParseEmojiInfo(string inputString)
    {
        var rects = emojiRects;
        using var reader = new StringReader(inputString);
        while (reader.ReadLine() is { } line && line.Length >= 2)
        {
            var f = line.Split(' ');
            if (f.Length < 5) throw new FormatException("emoji table line without five fields: " + line);
            rects[GetConvertedString(f[0])] = new Rect(Number(f[1]), Number(f[2]), Number(f[3]), Number(f[4]));
        }
    }

    /// <summary>The emoji text of a table key such as "1f1e8-1f1f3".</summary>
    public static string GetConvertedString(string inputString)
    {
        var sb = new StringBuilder();
        foreach (var part in inputString.Split('-'))
            sb.Append(char.ConvertFromUtf32(int.Parse(part, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        return sb.ToString();
    }

    private static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="inputString"/> on the label with two placeholders for each emoji, waits for
    /// the layout, then puts a picture of each emoji over its placeholders.</summary>
    public IEnumerator SetUITextThatHasEmoji(Text textToEdit, string inputString)
    {
        var version = _textVersion;
        var found = _found;
        textToEdit.text = Replace(inputString, found, _shown);
        yield return null;
        // A bubble's width cap lands a frame after its first layout and wraps the text again: wait until the
        // label's size holds, or the pictures would sit on the lines of the unwrapped text.
        var size = textToEdit.rectTransform.rect.size;
        for (var i = 0; i < MaxLayoutFrames; i++)
        {
            yield return null;
            var now = textToEdit.rectTransform.rect.size;
            if (now == size) break;
            size = now;
        }
        // a newer text was set meanwhile: its own routine places its pictures
        if (version == _textVersion) Place(textToEdit, found);
    }

    /// <summary>The text with each emoji replaced by two placeholders, and where each emoji goes; the longest key
    /// (4, 2, then 1 characters) wins.</summary>
    public static List<PosStringTuple> Replace(string input, out string shown)
    {
        var found = new List<PosStringTuple>();
        shown = Replace(input, found, new StringBuilder(input.Length));
        return found;
    }

    /// <summary>As <see cref="Replace(string, out string)"/>, into a list and a builder the caller keeps; the keys
    /// are looked up by span, so only the shown text is made.</summary>
    public static string Replace(string input, List<PosStringTuple> found, StringBuilder sb)
    {
        var rects = emojiRects.GetAlternateLookup<ReadOnlySpan<char>>();
        found.Clear();
        sb.Clear();
        var i = 0;
        while (i < input.Length)
        {
            string? key = null;
            if (!(i < input.Length - 3 && rects.TryGetValue(input.AsSpan(i, 4), out key, out _))
                && !(i < input.Length - 1 && rects.TryGetValue(input.AsSpan(i, 2), out key, out _)))
                rects.TryGetValue(input.AsSpan(i, 1), out key, out _);
            if (key == null)
            {
                sb.Append(input[i]);
                i++;
                continue;
            }
            sb.Append(emSpace).Append(emSpace);
            found.Add(new PosStringTuple(sb.Length - 1, key));
            i += key.Length;
        }
        return sb.ToString();
    }

    private void Place(Text label, List<PosStringTuple> found)
    {
        var template = rawImageToClone;
        if (template == null || found.Count == 0) return;
        // the quads of a size change made earlier in this frame
        UISystem.For(Engine.Current).RebuildDirtyGraphics();
        var verts = label.cachedTextGenerator.verts;
        if (verts.Count < 4) return;
        var fontSize = label.fontSize;
        var ppu = label.pixelsPerUnit;
        var n = 0;
        foreach (var (pos, emoji) in found)
        {
            GameObject clone;
            if (n < _pictures.Count) clone = _pictures[n];
            else _pictures.Add(clone = Instantiate(template.gameObject, label.transform, false));
            n++;
            clone.SetActive(true);
            var q = 4 * pos;
            if (q > verts.Count - 4) q = verts.Count - 4;
            float x = 0, y = 0;
            for (var k = q; k < q + 4; k++)
            {
                x += verts[k].position.x;
                y += verts[k].position.y;
            }
            var rt = (RectTransform)clone.transform;
            rt.localPosition = new Vector3(x / 4 / ppu, fontSize / 2.5f + y / 4 / ppu, 0);
            rt.sizeDelta = new Vector2(fontSize * 1.2f, fontSize * 1.2f);
            clone.GetComponent<RawImage>()!.uvRect = emojiRects[emoji];
        }
    }
}
