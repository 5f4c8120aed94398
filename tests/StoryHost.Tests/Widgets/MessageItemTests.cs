/*
 * Checks how MessageItem turns emoji in a text into pictures, and how MsgTxtItemCtl limits a
 * bubble's width. An item reads the emoji table, replaces each known emoji with two em spaces, and
 * some frames after SetText lays a RawImage over the generated quad of the second space. The table
 * and the picture template are static members of MessageItem, so items share them. The constructor
 * therefore registers the template asset before any test calls Item.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Layout;
using StoryHost.Widgets.Chat;

namespace StoryHost.Tests.Widgets;

/// <summary>Chat message items: the emoji table, the placeholders and the pictures laid on the text's quads, and the
/// bubble's width cap.</summary>
public sealed class MessageItemTests : IDisposable
{
    // 😀, ❤ with its variation selector, ❤ alone, the flag 🇨🇳
    private const string Table = "1f600 0 0.5 0.25 0.5\n2764-fe0f 0.25 0.5 0.25 0.5\n2764 0.5 0.5 0.25 0.5\n1f1e8-1f1f3 0.75 0 0.25 0.5\n";

    private readonly WidgetRig _r = new();
    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Registers the picture template under the path "Prefabs/RawImage". It is inactive, so the
    /// template itself does not show.
    /// </summary>
    public MessageItemTests()
    {
        var template = new GameObject("Emoji");
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        template.AddComponent<RawImage>();
        _r.Assets["Prefabs/RawImage"] = template;
    }

    /// <summary>
    /// Builds an item that reads the given table. Each table line is a key of hexadecimal code
    /// points joined by hyphens, then the x, y, width and height of the emoji's part of the
    /// texture.
    /// </summary>
    private MessageItem Item(string table = Table)
    {
        var go = new GameObject("item");
        // The item is kept inactive until textAsset and text are set, because it reads the table
        // when it wakes.
        go.SetActive(false);
        go.AddComponent<RectTransform>().SetParent(_r.Canvas.transform, false);
        var item = go.AddComponent<MessageItem>();
        item.textAsset = new TextAsset(table);
        item.text = UIFactory.CreateText(go.transform, "Text", "", 40, new Vector2(900, 300));
        go.SetActive(true);
        return item;
    }

    [Fact]
    public void The_table_keys_are_the_code_points_joined_and_the_longest_key_wins()
    {
        Item();
        Assert.Equal("\U0001F1E8\U0001F1F3", MessageItem.GetConvertedString("1f1e8-1f1f3"));
        Assert.Equal(new Rect(0.25f, 0.5f, 0.25f, 0.5f), MessageItem.emojiRects["\u2764\uFE0F"]);

        var e = MessageItem.emSpace;
        // Each emoji becomes two em spaces, and pos is the index of the second one in the shown
        // string. Here "a" is 0, the flag takes 1 and 2, the heart with its selector 3 and 4, the
        // bare heart 5 and 6, "b" is 7 and the face takes 8 and 9. If the shorter heart key won,
        // the selector would be left behind as text and shift everything after it.
        var found = MessageItem.Replace("a\U0001F1E8\U0001F1F3\u2764\uFE0F\u2764b\U0001F600", out var shown);
        Assert.Equal($"a{e}{e}{e}{e}{e}{e}b{e}{e}", shown);
        Assert.Equal([(2, "\U0001F1E8\U0001F1F3"), (4, "\u2764\uFE0F"), (6, "\u2764"), (9, "\U0001F600")],
            found.Select(f => (f.pos, f.emoji)));
        // characters outside the table stay text
        MessageItem.Replace("x\U0001F431", out var plain);
        Assert.Equal("x\U0001F431", plain);
    }

    [Fact]
    public void A_bad_table_line_fails_the_item_keeps_what_was_read_and_the_next_item_reads_again()
    {
        // The key "zz" is not hexadecimal, so reading stops at the second line, after the first
        // has already been stored.
        Item("1f600 0 0 0.25 0.5\nzz 0 0 1 1\n");
        Assert.Contains(_r.Test.Log, l => l.Type is LogType.Exception or LogType.Error);
        // The template is still null after the failure, and creating the next item fills both it
        // and the table.
        Assert.Null(MessageItem.rawImageToClone);
        Assert.True(MessageItem.emojiRects.ContainsKey("\U0001F600"));
        Item();
        Assert.NotNull(MessageItem.rawImageToClone);
        Assert.True(MessageItem.emojiRects.ContainsKey("\U0001F1E8\U0001F1F3"));
    }

    [Fact]
    public void Emoji_of_a_mixed_chinese_english_line_sit_on_the_quads_of_their_second_placeholder()
    {
        var item = Item();
        // In the shown string the placeholders fall at 6 and 7 and at 11 and 12, which gives the
        // positions 7 and 12 used below. Chinese characters count as one each, like Latin ones.
        item.SetText("你好 hi \U0001F600 ok\u2764\uFE0F");
        _r.Steps(6);
        var label = item.text!;
        var pictures = label.GetComponentsInChildren<RawImage>().ToArray();
        Assert.Equal(2, pictures.Length);
        var verts = label.cachedTextGenerator.verts;
        var ppu = label.pixelsPerUnit;
        foreach (var (picture, pos, rect) in new[] { (pictures[0], 7, new Rect(0, 0.5f, 0.25f, 0.5f)), (pictures[1], 12, new Rect(0.25f, 0.5f, 0.25f, 0.5f)) })
        {
            // The generator makes four vertices per character, so character pos starts at vertex 4
            // * pos. The limit keeps the index on the last quad when the text has fewer.
            var q = Math.Min(4 * pos, verts.Count - 4);
            var x = Enumerable.Range(q, 4).Average(k => verts[k].position.x);
            var y = Enumerable.Range(q, 4).Average(k => verts[k].position.y);
            var at = picture.transform.localPosition;
            // The average of the four corners is the quad's centre. Dividing by pixelsPerUnit
            // turns generator units into the label's local units.
            Assert.Equal(x / ppu, at.x, 2);
            // The picture sits 16 units above the quad's centre, which is 40 / 2.5 with the 40
            // given to the text in Item.
            Assert.Equal(40 / 2.5f + y / ppu, at.y, 2);
            Assert.Equal(new Vector2(48, 48), picture.rectTransform.sizeDelta);
            Assert.Equal(rect, picture.uvRect);
        }
        Assert.True(pictures[0].transform.localPosition.x < pictures[1].transform.localPosition.x);
    }

    [Fact]
    public void A_reused_item_shows_the_pictures_of_its_new_text_only()
    {
        var item = Item();
        item.SetText("a \U0001F600 b \u2764\uFE0F");
        _r.Steps(6);
        var first = item.text!.GetComponentsInChildren<RawImage>().ToArray();
        // set again before the first text's pictures are placed: only the last text's are
        item.SetText("\U0001F600 \U0001F600 \U0001F600");
        // Placement is delayed, so this call comes while the three pictures of the previous text
        // are still pending. None of them may appear afterwards.
        item.SetText("plain");
        _r.Steps(6);
        Assert.Empty(item.text.GetComponentsInChildren<RawImage>());
        item.SetText("x \u2764");
        _r.Steps(6);
        var now = item.text.GetComponentsInChildren<RawImage>();
        Assert.Equal([new Rect(0.5f, 0.5f, 0.25f, 0.5f)], now.Select(p => p.uvRect));
        // The picture is the same object that served the first text, so items reuse their pictures
        // instead of cloning new ones.
        Assert.Same(first[0], now[0]);
    }

    [Fact]
    public void An_emoji_past_the_generated_quads_takes_the_last_one()
    {
        var item = Item();
        // A height of 60 with truncation leaves room for the first line only, so no quads are made
        // for the end of the text, where the emoji stands.
        item.text!.rectTransform.sizeDelta = new Vector2(900, 60);
        item.text.verticalOverflow = StoryHost.Platform.UI.Typography.VerticalWrapMode.Truncate;
        item.SetText(new string('w', 60) + " " + new string('w', 60) + "\U0001F600");
        _r.Steps(6);
        var verts = item.text.cachedTextGenerator.verts;
        var picture = item.text.GetComponentInChildren<RawImage>()!;
        // Guards the setup: if nothing were cut, the emoji would have its own quad and the
        // fallback would go untested.
        Assert.True(verts.Count / 4 < 124, "the second line should be cut");
        var x = Enumerable.Range(verts.Count - 4, 4).Average(k => verts[k].position.x);
        Assert.Equal(x / item.text.pixelsPerUnit, picture.transform.localPosition.x, 2);
    }

    /// <summary>
    /// The two rows lie on either side of the limit. Below it the fitter follows the preferred
    /// width; above it the fitter is set free, because it would otherwise stretch the bubble to 461
    /// again.
    /// </summary>
    [Theory]
    [InlineData(459, 459, ContentSizeFitter.FitMode.PreferredSize)]
    [InlineData(461, 460, ContentSizeFitter.FitMode.Unconstrained)]
    public void A_bubble_wider_than_460_is_capped_at_460(float preferred, float width, ContentSizeFitter.FitMode mode)
    {
        var rt = _r.Rect("bubble", new Vector2(10, 50));
        var fitter = rt.gameObject.AddComponent<ContentSizeFitter>();
        var element = rt.gameObject.AddComponent<LayoutElement>();
        // The test never sets horizontalFit, so PreferredSize in the first row comes from
        // MsgTxtItemCtl.
        element.preferredWidth = preferred;
        rt.gameObject.AddComponent<MsgTxtItemCtl>();
        _r.Steps(4);
        Assert.Equal(width, rt.rect.width, 2);
        Assert.Equal(mode, fitter.horizontalFit);
    }

    [Fact]
    public void A_long_line_wraps_inside_the_cap()
    {
        var label = UIFactory.CreateText(_r.Canvas.transform, "t", "", 34, new Vector2(10, 10));
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        label.gameObject.AddComponent<MsgTxtItemCtl>();
        // The text is set after the control is added, so the cap must also hold for text that
        // arrives later.
        label.text = "我睡不着，就沿着码头走到了尽头那座老灯塔 and the sea was quiet";
        _r.Steps(5);
        Assert.Equal(460, label.rectTransform.rect.width, 2);
        Assert.True(label.cachedTextGenerator.lineCount >= 2);
        // A centred 460-wide label reaches from -230 to 230; one more unit is allowed on each
        // side.
        Assert.All(label.cachedTextGenerator.verts, v => Assert.InRange(v.position.x / label.pixelsPerUnit, -231, 231));
    }
}
