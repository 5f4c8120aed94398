/*
 * Checks the layout that TextGenerator makes from a string and its settings: characters with pen
 * positions, lines, and four vertices per character. Most tests go through Generate, read widths
 * from TestFonts.Width and the font's own line height, and compare, so expected values follow
 * whichever font is installed. Positions are relative to the pivot with y growing upwards, and
 * GetPreferredWidth and GetPreferredHeight must agree with what Populate then produces. The later
 * tests cover truncation, styles, scaling, atlas pages and surrogate pairs.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.Text;

public class TextGeneratorTests
{
    private const int Size = 20;
    /// <summary>
    /// Taken from the primary face, the first in the chain, at the given pixel size.
    /// </summary>
    private static float LineHeight(int size = Size) => TestFonts.Font.PrimaryFace!.LineHeightPixels(size);

    /// <summary>
    /// A new generator for each call, so two results can be compared without one overwriting the
    /// other.
    /// </summary>
    private static TextGenerator Generate(string text, TextGenerationSettings settings)
    {
        var gen = new TextGenerator();
        gen.Populate(text, settings);
        return gen;
    }

    /// <summary>The source characters of each generated line.</summary>
    private static string[] LineTexts(TextGenerator gen, string text) =>
        Enumerable.Range(0, gen.lineCount).Select(l =>
        {
            // A line stores only its start; it ends where the next one starts, or at the last
            // character. sourceIndex leads back to the input, so tags do not appear in the result.
            var start = gen.lines[l].startCharIdx;
            var end = l + 1 < gen.lineCount ? gen.lines[l + 1].startCharIdx : gen.characterCount;
            return string.Concat(Enumerable.Range(start, end - start).Select(i => text[gen.characters[i].sourceIndex]));
        }).ToArray();

    /// <summary>
    /// True when all four corners of character c lie on one point, which is how a character with
    /// nothing to draw keeps its place in the vertex list.
    /// </summary>
    private static bool IsDegenerate(TextGenerator gen, int c) =>
        Enumerable.Range(1, 3).All(k => gen.verts[4 * c + k].position == gen.verts[4 * c].position);

    // A window showing the device at another scale rasterises glyphs at the size they appear; the layout stays.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void GlyphScaleChangesTheGlyphsRasterisedNotTheLayout(float scale)
    {
        const string text = "Hello 你好, world";
        var plain = Generate(text, TestFonts.Settings(size: 40));
        var scaled = Generate(text, TestFonts.Settings(size: 40) with { glyphScale = scale });

        // Pen positions and line tops must be exactly equal, with no tolerance: wrapping and
        // alignment may not depend on the window's size.
        Assert.Equal(plain.characters.Select(c => c.cursorPos), scaled.characters.Select(c => c.cursorPos));
        Assert.Equal(plain.lines.Select(l => l.topY), scaled.lines.Select(l => l.topY));
        // The slack grows as the scale shrinks, since one window pixel then covers more layout
        // units: 1.5 / 0.5 + 1 = 4 units at half scale, 1.75 at double.
        for (var i = 0; i < plain.verts.Count; i++)
        {
            // Each quad covers the same place, give or take a pixel of the other grid.
            Assert.InRange(scaled.verts[i].position.x - plain.verts[i].position.x, -1.5f / scale - 1, 1.5f / scale + 1);
            Assert.InRange(scaled.verts[i].position.y - plain.verts[i].position.y, -1.5f / scale - 1, 1.5f / scale + 1);
        }
        // The 'H' sampled from the atlas is rasterised at the scaled size.
        float TexelHeight(TextGenerator g) => (g.verts[0].uv0.y - g.verts[3].uv0.y) * TestFonts.Font.Atlas.PageSize;
        // The uv height times the page size gives texels. At scale 0.5 the ratio must lie between
        // 0.425 and 0.575, which leaves room for rounding to whole texels.
        Assert.InRange(TexelHeight(scaled) / TexelHeight(plain), scale * 0.85f, scale * 1.15f);
    }

    // Small text in a window smaller than the device: each glyph lands on a window pixel within half a pixel of its
    // pen, drawn pixel for pixel, so the gaps between letters differ by a pixel at most ("to m e" was two rounds).
    [Theory]
    [InlineData(0.5f, 13)]
    [InlineData(0.5f, 26)]
    [InlineData(0.75f, 17)]
    [InlineData(0.4375f, 24)]
    public void AScaledGlyphSitsOnAWindowPixelNextToItsPen(float scale, int size)
    {
        const string text = "to me, tomorrow imitates minimum limits";
        var gen = Generate(text, TestFonts.Settings(size: size) with { glyphScale = scale });
        var font = TestFonts.Font;
        // Must round as the generator does to fetch the same glyph. MathF.Round takes halves to
        // the even number, so 13 * 0.5 = 6.5 gives 6 and 24 * 0.4375 = 10.5 gives 10.
        var px = (int)MathF.Round(size * scale);
        for (var i = 0; i < gen.characterCount; i++)
        {
            var ch = text[gen.characters[i].sourceIndex];
            if (ch == ' ') continue;
            var (face, _) = font.Resolve(ch);
            var g = font.Atlas.GetGlyph(face!, ch, px, bold: false);
            // Scaling the quad's left edge to window pixels and taking off the glyph's bearing
            // leaves the pen the glyph was placed from. It must be a whole pixel, and the nearest
            // one to the true pen.
            var left = gen.verts[4 * i].position.x * scale - g.BearingX;
            Assert.Equal(MathF.Round(left), left, 3);
            Assert.InRange(left - gen.characters[i].cursorPos.x * scale, -0.5f, 0.5f);
            // One texel for one window pixel: a quad of any other width would be resampled and
            // blurred.
            Assert.Equal(g.Width, (gen.verts[4 * i + 1].position.x - gen.verts[4 * i].position.x) * scale, 3);
        }
    }

    [Fact]
    public void FourVerticesPerCharacterInOrderTagsMakeNone()
    {
        const string text = "A<b>B</b> <color=red>C</color>\u2001D";
        var gen = Generate(text, TestFonts.Settings());

        Assert.Equal(6, gen.characterCount);
        Assert.Equal(24, gen.vertexCount);
        // Source positions jump over the tags: B is at 4 after "<b>", the space at 9 after "</b>",
        // and C at 21 after "<color=red>".
        Assert.Equal(new[] { 0, 4, 9, 21, 30, 31 }, gen.characters.Select(c => c.sourceIndex));
        Assert.Equal(4, gen.CharacterIndexOfSource(text.IndexOf('\u2001')));
        // Index 1 is the '<' of a tag, which has no generated character.
        Assert.Equal(-1, gen.CharacterIndexOfSource(1));
        // Space and placeholder: empty quads, invisible, yet at their own pen position.
        foreach (var c in new[] { 2, 4 })
        {
            Assert.True(IsDegenerate(gen, c));
            Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(0, gen.verts[4 * c + k].color.a));
            // Slightly over half a unit, because the vertex may be snapped to a whole pixel while
            // the pen is not.
            Assert.Equal(gen.characters[c].cursorPos.x, gen.verts[4 * c].position.x, 0.51f);
        }
        foreach (var c in new[] { 0, 1, 3, 5 }) Assert.False(IsDegenerate(gen, c));
        // Vertex 12 is the first corner of character 3, the red C.
        Assert.Equal((255, 0, 0), (gen.verts[12].color.r, gen.verts[12].color.g, gen.verts[12].color.b));
        // The placeholder takes one em, so two of them leave room for a square picture.
        Assert.Equal(Size, gen.characters[4].charWidth, 0.5f);
        for (var i = 1; i < 6; i++) Assert.True(gen.characters[i].cursorPos.x > gen.characters[i - 1].cursorPos.x);
    }

    /// <summary>
    /// The corners run top left, top right, bottom right, bottom left. Code that builds triangles
    /// or leans the quad relies on this order.
    /// </summary>
    [Fact]
    public void QuadRunsClockwiseFromTopLeftWithMatchingUv()
    {
        var gen = Generate("A", TestFonts.Settings());
        var v = gen.verts;
        Assert.Equal(v[0].position.y, v[1].position.y);
        Assert.Equal(v[2].position.y, v[3].position.y);
        Assert.True(v[0].position.y > v[3].position.y);
        Assert.True(v[1].position.x > v[0].position.x);
        Assert.Equal(v[1].position.x, v[2].position.x);
        // Texture v grows upwards, as positions do.
        Assert.True(v[0].uv0.y > v[3].uv0.y);
        Assert.True(v[1].uv0.x > v[0].uv0.x);
        Assert.True(gen.characters[0].page >= 0);
    }

    /// <summary>
    /// Spaces hang on the end of the line they follow, even past the width, and a word too long for
    /// a line is split by characters. In "一二，三四" the comma may not begin a line, so it takes 二 down
    /// with it and the first line holds only 一.
    /// </summary>
    [Theory]
    [InlineData("hello world foo bar", "hello world", new[] { "hello world ", "foo bar" })]
    [InlineData("one  two", "one", new[] { "one  ", "two" })]
    [InlineData("abcdefghij", "abcd", new[] { "abcd", "efgh", "ij" })]
    [InlineData("x nnnnnnnnnn", "nnnn", new[] { "x ", "nnnn", "nnnn", "nn" })]
    [InlineData("一二三四五六", "一二", new[] { "一二", "三四", "五六" })]
    [InlineData("一二，三四", "一二", new[] { "一", "二，", "三四" })]
    [InlineData("Hello世界ok", "Hello世", new[] { "Hello世", "界ok" })]
    [InlineData("你好 world", "你好 wor", new[] { "你好 ", "world" })]
    [InlineData("a\nb\n\nc", "abcdefgh", new[] { "a\n", "b\n", "\n", "c" })]
    public void WrapsEnglishAtSpacesAndChinesePerCharacter(string text, string widthOf, string[] expected)
    {
        // The width is measured from a sample string, so the cases hold for any font; the extra
        // half unit keeps float error from wrapping the sample itself.
        var width = TestFonts.Width(widthOf) + 0.5f;
        var gen = Generate(text, TestFonts.Settings(width: width));
        Assert.Equal(expected, LineTexts(gen, text));
        // Wrapping drops nothing: the spaces and line breaks at line ends still count as
        // characters.
        Assert.Equal(text.Length, gen.characterCount);
    }

    [Fact]
    public void OverflowKeepsOneLine()
    {
        // Ten units are narrower than the first word, so only the overflow mode can keep this on
        // one line.
        var gen = Generate("hello world foo bar", TestFonts.Settings(width: 10) with { horizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(1, gen.lineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.UpperCenter, 0, 1)]
    [InlineData(TextAnchor.UpperRight, 1, 1)]
    [InlineData(TextAnchor.MiddleLeft, -1, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.MiddleRight, 1, 0)]
    [InlineData(TextAnchor.LowerLeft, -1, -1)]
    [InlineData(TextAnchor.LowerCenter, 0, -1)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void AnchorPlacesTheTextInTheRectangle(TextAnchor anchor, int horizontal, int vertical)
    {
        // With the pivot in the middle the rectangle runs from -100 to 100 across and from -50 to
        // 50 up, so centred text has its middle at zero.
        var settings = TestFonts.Settings(200, 100, anchor: anchor) with { pivot = new(0.5f, 0.5f) };
        var gen = Generate("Hi", settings);
        var w = gen.GetPreferredWidth("Hi", settings);
        var h = gen.GetPreferredHeight("Hi", settings);
        // Filled again so that the positions read below come from Populate, whatever the measuring
        // calls left behind.
        gen.Populate("Hi", settings);

        var left = gen.characters[0].cursorPos.x;
        // Right alignment ends the text at 100, so it starts at 100 - w; likewise lower alignment
        // puts the top at -50 + h.
        var expectedLeft = horizontal switch { -1 => -100f, 0 => -w / 2, _ => 100 - w };
        Assert.InRange(left, expectedLeft - 1, expectedLeft + 1);
        var top = gen.lines[0].topY;
        var expectedTop = vertical switch { 1 => 50f, 0 => h / 2, _ => -50 + h };
        Assert.InRange(top, expectedTop - 1, expectedTop + 1);
    }

    [Fact]
    public void WrappedLineAlignsWithoutItsTrailingSpace()
    {
        const string text = "hello world foo";
        // Thirty spare units are too few for a space and "foo", which forces the wrap after "world
        // ".
        var width = TestFonts.Width("hello world") + 30;
        var gen = Generate(text, TestFonts.Settings(width: width, anchor: TextAnchor.UpperRight));
        Assert.Equal(2, gen.lineCount);
        var d = text.IndexOf('d');
        // The right edge of the 'd' must touch the rectangle's. If the hanging space were counted,
        // it would stop short by the width of that space.
        var rightEdge = gen.characters[d].cursorPos.x + gen.characters[d].charWidth;
        Assert.InRange(rightEdge, width - 1, width + 1);
    }

    [Theory]
    [InlineData("A bubble of chat text that is long enough", 1f)]
    [InlineData("我们明天见面吧，不见不散！See you", 1.37f)]
    [InlineData("trailing spaces  ", 0.75f)]
    public void PreferredWidthUsedAsTheWidthDoesNotWrap(string text, float scale)
    {
        var gen = new TextGenerator();
        var settings = TestFonts.Settings() with { scaleFactor = scale };
        // Preferred width comes back in scaled units, while generationExtents is given before
        // scaling, hence the division. No slack is added, so the generator itself must absorb the
        // rounding of dividing and multiplying again.
        var local = gen.GetPreferredWidth(text, settings) / scale;
        gen.Populate(text, settings with { generationExtents = new(local, 1000) });
        Assert.Equal(1, gen.lineCount);
    }

    [Fact]
    public void KerningPullsPairsTogether()
    {
        var face = TestFonts.Library.LatinFace!;
        var kern = face.Kerning(face.GlyphIndex('A'), face.GlyphIndex('V'), Size);
        if (kern == 0) return; // a font without kerning data
        Assert.True(kern < 0);
        // Kerning is negative here, so the pair is narrower than its two letters measured apart.
        Assert.Equal(TestFonts.Width("A") + TestFonts.Width("V") + kern, TestFonts.Width("AV"), 3);
        var gen = Generate("AV", TestFonts.Settings());
        // The kerning shows in the distance between the pens and not in charWidth, which stays the
        // letter's own advance.
        Assert.Equal(gen.characters[0].charWidth + kern, gen.characters[1].cursorPos.x - gen.characters[0].cursorPos.x, 3);
    }

    /// <summary>
    /// The left edge is -px * width and the top (1 - py) * height: pivot (1, 0.5) in a 200 by 100
    /// rectangle gives -200 and 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 0.5f, -200f, 50f)]
    public void PivotIsTheOrigin(float px, float py, float left, float top)
    {
        var gen = Generate("x", TestFonts.Settings(200, 100) with { pivot = new(px, py) });
        Assert.Equal(left, gen.characters[0].cursorPos.x);
        Assert.Equal(top, gen.lines[0].topY);
        Assert.Equal(new Rect(left, top - 100, 200, 100), gen.rectExtents);
    }

    [Fact]
    public void PreferredSizes()
    {
        var gen = new TextGenerator();
        var narrow = TestFonts.Settings(width: 10);
        // Preferred width ignores the rectangle's ten units and takes the widest of the lines that
        // the breaks make.
        Assert.Equal(TestFonts.Width("abcd"), gen.GetPreferredWidth("ab\nabcd\nabc", narrow), 3);
        Assert.Equal(3 * LineHeight(), gen.GetPreferredHeight("ab\nabcd\nabc", TestFonts.Settings()), 3);
        // Spacing applies between lines but not after the last one: 2 + 2 + 1 = 5 line heights.
        Assert.Equal(5 * LineHeight(), gen.GetPreferredHeight("ab\nabcd\nabc", TestFonts.Settings() with { lineSpacing = 2 }), 3);
        // Height follows the wrapping at the rectangle's width.
        var width = TestFonts.Width("aaa") + 0.5f;
        Assert.Equal(3 * LineHeight(), gen.GetPreferredHeight("aaa aaa aaa", TestFonts.Settings(width: width)), 3);
        var wrapped = Generate("aaa aaa aaa", TestFonts.Settings(width: width));
        Assert.Equal(new[] { "aaa ", "aaa ", "aaa" }, LineTexts(wrapped, "aaa aaa aaa"));
        // Each line is as high as its largest character, so the big first line does not stretch
        // the second.
        Assert.Equal(LineHeight(40) + LineHeight(), gen.GetPreferredHeight("<size=40>a</size>\nb", TestFonts.Settings()), 3);
        Assert.Equal(0, gen.GetPreferredWidth("", narrow));
        // Empty text has no width but keeps the height of one line.
        Assert.Equal(LineHeight(), gen.GetPreferredHeight("", narrow), 3);
        // Scaled settings measure in scaled units.
        Assert.Equal(2 * TestFonts.Width("Hello 世界"), gen.GetPreferredWidth("Hello 世界", TestFonts.Settings() with { scaleFactor = 2 }), 2);
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFitAndTheirCharacters()
    {
        const string text = "a\nb\nc";
        // Room for two and a half lines: the third does not fit whole, so it goes altogether.
        var settings = TestFonts.Settings(height: LineHeight() * 2.5f, anchor: TextAnchor.LowerLeft);
        var gen = Generate(text, settings);
        Assert.Equal(new[] { "a\n", "b\n" }, LineTexts(gen, text));
        // Two kept lines of two characters each, the line breaks included: 4 * 4 = 16 vertices.
        Assert.Equal(16, gen.vertexCount);
        // Lower alignment uses the kept lines: the last kept line sits on the bottom edge.
        var last = gen.lines[^1];
        // The pivot is (0, 0), so the bottom edge is at y = 0.
        Assert.InRange(last.topY - last.height, -1f, 1f);

        Assert.Equal(3, Generate(text, settings with { verticalOverflow = VerticalWrapMode.Overflow }).lineCount);
        // Not even the first line is spared when it is too high, which leaves no characters at
        // all.
        var tiny = Generate(text, settings with { generationExtents = new(1000, LineHeight() * 0.5f) });
        Assert.Equal(0, tiny.characterCount);
        Assert.Equal(0, tiny.vertexCount);
    }

    [Fact]
    public void BoldWidensAndItalicLeans()
    {
        var plain = Generate("l", TestFonts.Settings());
        var bold = Generate("<b>l</b>", TestFonts.Settings());
        var italic = Generate("l", TestFonts.Settings() with { fontStyle = FontStyle.Italic });
        // Bold must widen the advance as well as the glyph, or the letters after it would crowd
        // in.
        Assert.Equal(plain.characters[0].charWidth + GlyphAtlas.BoldExtra(Size), bold.characters[0].charWidth, 3);
        Assert.Equal(plain.verts[0].position.x, plain.verts[3].position.x);
        // Italic moves the top corners to the right of the bottom ones.
        Assert.True(italic.verts[0].position.x - italic.verts[3].position.x > 2);
    }

    [Fact]
    public void ScaleFactorRasterisesLargerAndFillVertexHelperScalesBack()
    {
        var one = Generate("A字", TestFonts.Settings());
        var two = Generate("A字", TestFonts.Settings() with { scaleFactor = 2 });
        var vh = new VertexHelper();
        // The layout was made at twice the size for sharper glyphs, and the factor 0.5 brings the
        // quads back to local units. Two quads give eight vertices and, at two triangles each,
        // twelve indices.
        two.FillVertexHelper(vh, 0.5f);
        Assert.Equal(8, vh.currentVertCount);
        Assert.Equal(12, vh.currentIndexCount);
        var w1 = one.verts[1].position.x - one.verts[0].position.x;
        var w2 = two.verts[1].position.x - two.verts[0].position.x;
        // Glyph sizes are whole pixels at both scales, so the double width is only matched within
        // two.
        Assert.InRange(w2, 2 * w1 - 2, 2 * w1 + 2);
        for (var i = 0; i < 8; i++)
        {
            var v = vh.vertices[i].position;
            Assert.InRange(v.x, one.verts[i].position.x - 1, one.verts[i].position.x + 1);
            Assert.InRange(v.y, one.verts[i].position.y - 1, one.verts[i].position.y + 1);
        }
    }

    [Fact]
    public void TextSpanningAtlasPagesIsFilledPerPage()
    {
        // Pages of 64 by 64 cannot hold all these glyphs at size 20, so the text has to span
        // several.
        var lib = new FontLibrary(new FontLibraryOptions { AtlasPageSize = 64 });
        var settings = TestFonts.Settings() with { font = lib.DefaultFont };
        const string text = "ABCDEFGHIJ 一二三四五六七八九十";
        var gen = Generate(text, settings);
        Assert.True(gen.pages.Count > 1);
        var visible = gen.characters.Count(c => c.page >= 0);
        var total = 0;
        foreach (var page in gen.pages)
        {
            var vh = new VertexHelper();
            // Each call must emit only the quads of its own page. A glyph left out or filled twice
            // would upset the total, which is compared with the characters that have a page.
            gen.FillVertexHelper(vh, 1f, page);
            total += vh.currentVertCount / 4;
        }
        Assert.Equal(visible, total);
    }

    [Fact]
    public void SurrogatePairIsOneGlyphOverTwoCharacters()
    {
        var gen = Generate("a\U0001F600b", TestFonts.Settings());
        Assert.Equal(4, gen.characterCount);
        // The first half of the pair carries the glyph and its advance; the second has zero width
        // and an empty quad, so there is still one character per UTF-16 unit.
        Assert.Equal(0, gen.characters[2].charWidth);
        Assert.True(IsDegenerate(gen, 2));
        // The b starts beyond the end of the a, which shows that the pair took up room of its own.
        Assert.True(gen.characters[3].cursorPos.x > gen.characters[0].cursorPos.x + gen.characters[0].charWidth);
    }

    [Fact]
    public void ChineseTextDrawsGlyphsOfTheCjkFace()
    {
        var gen = Generate("中文，测试。", TestFonts.Settings());
        Assert.Equal(6, gen.characterCount);
        for (var c = 0; c < 6; c++)
        {
            Assert.True(gen.characters[c].page >= 0);
            Assert.False(IsDegenerate(gen, c));
            // Checked besides the quad's size, because a quad with area on screen could still
            // sample a strip of no width in the atlas.
            Assert.True(gen.verts[4 * c + 1].uv0.x > gen.verts[4 * c].uv0.x);
        }
    }
}
