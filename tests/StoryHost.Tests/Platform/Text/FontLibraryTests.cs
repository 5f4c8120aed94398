/*
 * Checks how a FontLibrary finds its Latin and Simplified Chinese faces and how a font built from
 * them resolves characters. Tests that only read use the shared TestFonts.Library, while those
 * that vary the search build their own library with explicit paths or with fontconfig and the
 * known paths switched off. FontLocator is exercised underneath, both by parsing canned answers
 * and by asking fontconfig under a Chinese locale. Several tests return early, and so pass, when
 * the font they need is not installed.
 */
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.Text;

public class FontLibraryTests
{
    [Fact]
    public void FindsLatinThenSimplifiedChineseFace()
    {
        var lib = TestFonts.Library;
        Assert.NotNull(lib.LatinFace);
        Assert.NotNull(lib.CjkFace);
        // The order matters: resolving walks the chain, so Latin letters must meet the Latin face
        // before the Chinese face, which may hold them too.
        Assert.Equal(new[] { lib.LatinFace, lib.CjkFace }, lib.FallbackFaces);
        Assert.True(lib.LatinFace!.HasGlyph('A'));
        Assert.True(lib.CjkFace!.HasGlyph('们'));
        // In a collection of regional faces the Simplified Chinese one is chosen, whatever its index.
        if (lib.CjkFace.FamilyName.Contains("CJK")) Assert.EndsWith("SC", lib.CjkFace.FamilyName);
    }

    [Theory]
    [InlineData("你好，世界！今天天气不错。")]
    [InlineData("Hello, world! 1234 ()[]")]
    [InlineData("ＡＢＣ１２３（）【】「」《》、；：？！…—")]
    [InlineData("“引号”‘单引号’ · ～")]
    public void EveryCharacterOfTheContentFindsAGlyph(string text)
    {
        var font = TestFonts.Font;
        // The space is left out because it needs no visible glyph.
        foreach (var ch in text)
            if (ch != ' ') Assert.True(font.HasCharacter(ch), $"no glyph for U+{(int)ch:X4} '{ch}'");
    }

    [Fact]
    public void LatinComesFromTheLatinFaceAndChineseFromTheCjkFace()
    {
        var lib = TestFonts.Library;
        Assert.Same(lib.LatinFace, lib.DefaultFont.Resolve('g').face);
        Assert.Same(lib.CjkFace, lib.DefaultFont.Resolve('字').face);
    }

    [Fact]
    public void ChineseStringGetsRealGlyphBitmaps()
    {
        var font = TestFonts.Font;
        foreach (var ch in "中文显示")
        {
            // Resolve picks the face and the atlas then rasterises the character from it at 32
            // pixels. A full-width character fills most of its em, hence the 16 to 40 range for
            // both sides.
            var (face, _) = font.Resolve(ch);
            var g = font.Atlas.GetGlyph(face!, ch, 32, bold: false);
            Assert.False(g.IsEmpty);
            Assert.InRange(g.Width, 16, 40);
            Assert.InRange(g.Height, 16, 40);
            // Size alone would accept an empty bitmap, so the summed coverage must pass a
            // twentieth of full ink: a 30 by 30 glyph needs more than 30 * 30 * 255 / 20 = 11475.
            Assert.True(CoverageInside(font.Atlas, g) > g.Width * g.Height * 255 / 20, $"glyph of '{ch}' is nearly blank");
        }
    }

    [Fact]
    public void ExplicitPathWinsAndABadOneIsReportedAndSkipped()
    {
        const string serif = "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf";
        if (!File.Exists(serif)) return;
        // One good and one bad path in the same library: the good one must win over whatever the
        // search would find, and the bad one must fall through to the search and leave an entry in
        // Problems.
        var lib = new FontLibrary(new FontLibraryOptions { LatinFontPath = serif, CjkFontPath = "/no/such/font.ttc" });
        Assert.Equal("DejaVu Serif", lib.LatinFace!.FamilyName);
        Assert.NotNull(lib.CjkFace);
        Assert.Contains(lib.Problems, p => p.Contains("/no/such/font.ttc"));
    }

    [Fact]
    public void NotAFontIsReportedNotThrown()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "this is not a font file at all");
            // With both searches off the temporary file is the only candidate, so LatinFace stays
            // null instead of being filled by an installed font.
            var lib = new FontLibrary(new FontLibraryOptions { LatinFontPath = path, UseFontConfig = false, UseKnownPaths = false });
            Assert.Null(lib.LatinFace);
            Assert.Contains(lib.Problems, p => p.Contains(path));
            // Without any font a text still lays out, as nothing.
            var gen = new TextGenerator();
            gen.Populate("abc", TestFonts.Settings() with { font = lib.DefaultFont });
            // Three characters still make four vertices each, so code that indexes vertices by
            // character keeps working with no face at all.
            Assert.Equal(12, gen.vertexCount);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void FacesOfACollectionArePickedByName()
    {
        var cjk = TestFonts.Library.CjkFace!;
        if (!cjk.Path.EndsWith(".ttc") || !cjk.FamilyName.StartsWith("Noto Sans CJK")) return;
        var lib = new FontLibrary(new FontLibraryOptions { UseFontConfig = false, UseKnownPaths = false });
        var tc = lib.LoadFace(cjk.Path, "Noto Sans CJK TC");
        // The lower-case name shows that the match ignores case.
        var jp = lib.LoadFace(cjk.Path, "noto sans cjk jp");
        Assert.Equal("Noto Sans CJK TC", tc.FamilyName);
        Assert.Equal("Noto Sans CJK JP", jp.FamilyName);
        Assert.NotEqual(tc.Index, jp.Index);
        // Loading the same path and name again must return the same instance, not a second copy of
        // the face.
        Assert.Same(tc, lib.LoadFace(cjk.Path, "Noto Sans CJK TC"));
    }

    [Fact]
    public void SimplifiedChineseFaceIsPreferredWithoutFontConfigOrAFaceName()
    {
        var cjk = TestFonts.Library.CjkFace!;
        if (!cjk.FamilyName.StartsWith("Noto Sans CJK")) return;
        var known = new FontLibrary(new FontLibraryOptions { UseFontConfig = false });
        Assert.Equal("Noto Sans CJK SC", known.CjkFace!.FamilyName);
        // A path without a face name leaves the choice within the collection to the library. The
        // non-zero index below proves that it did not simply take the first face.
        var byPath = new FontLibrary(new FontLibraryOptions { CjkFontPath = cjk.Path, UseFontConfig = false, UseKnownPaths = false });
        Assert.Equal("Noto Sans CJK SC", byPath.CjkFace!.FamilyName);
        Assert.NotEqual(0, byPath.CjkFace.Index);
    }

    [Fact]
    public void NamedFontPutsItsOwnFaceBeforeTheChain()
    {
        var lib = TestFonts.Library;
        // A null name means the default font, the same instance.
        Assert.Same(lib.DefaultFont, lib.GetFont(null));
        var serif = lib.GetFont("DejaVu Serif");
        Assert.Same(serif, lib.GetFont("dejavu serif"));
        // The named face is in front only if it was found. Without it the font holds just the
        // fallback chain, and the two counts are equal.
        if (serif.Faces.Count > lib.FallbackFaces.Count) Assert.Equal("DejaVu Serif", serif.PrimaryFace!.FamilyName);
        // The chain must follow whole and in order, which is what lets a serif font still show '汉'
        // below.
        Assert.Equal(lib.FallbackFaces, serif.Faces.TakeLast(lib.FallbackFaces.Count));
        Assert.True(serif.HasCharacter('汉'));
    }

    /// <summary>
    /// An answer is three lines: path, face index, family names. Of several comma-separated
    /// families the first is taken, so "Noto Sans CJK SC,Noto Sans CJK" gives "Noto Sans CJK SC"; a
    /// blank index reads as -1 and a blank family as null. The path only has to exist, since the
    /// parser is not asked to open the face.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf\n0\nDejaVu Sans", "DejaVu Sans", 0)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf\n2\nNoto Sans CJK SC,Noto Sans CJK", "Noto Sans CJK SC", 2)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf\n\n", null, -1)]
    public void ReadsFontConfigAnswers(string answer, string? family, int index)
    {
        if (!File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")) return;
        var found = FontLocator.ParseFontConfigAnswer(answer);
        Assert.Equal(family, found!.Value.FaceName);
        Assert.Equal(index, found.Value.FaceIndex);
    }

    [Fact]
    public void AChineseLocaleStillGetsALatinFontWithItsSymbols()
    {
        // Under LANG=zh_CN fontconfig ranks the CJK font first for every pattern; the chain then lost "↻" and its kin.
        var chinese = new Dictionary<string, string> { ["LANG"] = "zh_CN.UTF-8", ["LC_ALL"] = "zh_CN.UTF-8" };
        var cjk = FontLocator.AskFontConfig(FontLocator.CjkPattern, chinese);
        var latin = FontLocator.AskFontConfig(FontLocator.LatinPattern, chinese);
        if (cjk == null || latin == null) return; // no fontconfig here
        // Different files show that the Latin pattern was not answered with the CJK font; the
        // glyph check below then covers the symbols.
        Assert.NotEqual(cjk.Value.Path, latin.Value.Path);
        var face = TestFonts.Library.LoadFace(latin.Value.Path, latin.Value.FaceName, latin.Value.FaceIndex);
        Assert.True(face.HasGlyph('↻'), $"{latin.Value.Path} has no '↻'");
    }

    /// <summary>
    /// The index and family here are well formed, so it is the absent file alone that turns the
    /// answer into null.
    /// </summary>
    [Fact]
    public void AnswerNamingAMissingFileIsNoAnswer() =>
        Assert.Null(FontLocator.ParseFontConfigAnswer("/no/such/file.ttf\n0\nX"));

    /// <summary>
    /// Adds up the atlas pixels inside a glyph's rectangle; GetGlyph must have placed the glyph
    /// first, so that its page and UvRect are valid.
    /// </summary>
    internal static long CoverageInside(GlyphAtlas atlas, GlyphInfo g)
    {
        var page = atlas.Pages[g.Page];
        var x0 = (int)MathF.Round(g.UvRect.xMin * page.width);
        // UvRect has v growing upwards while pixel rows run from the top, so the first row comes
        // from yMax: on a page 128 high, yMax 0.75 gives row 32. Rounding undoes the float error
        // of the division.
        var y0 = (int)MathF.Round((1 - g.UvRect.yMax) * page.height);
        long sum = 0;
        for (var y = 0; y < g.Height; y++)
            for (var x = 0; x < g.Width; x++)
                sum += page.Pixels[(y0 + y) * page.width + x0 + x];
        return sum;
    }
}
