/*
 * Exercises the glyph atlas directly: caching, the RGBA copy of a page, packing over several pages
 * and synthetic bold. Each test builds its own GlyphAtlas, so versions, glyph counts and pages
 * start fresh, while the Latin face comes from the shared library. Boxes are recovered from UV
 * rectangles by multiplying by the page size and rounding, because the glyph info gives its place
 * as UVs.
 */
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.Text;

public class GlyphAtlasTests
{
    private static FontFace Latin => TestFonts.Library.LatinFace!;

    [Fact]
    public void GlyphIsRasterisedOnceAndVersionGrowsOnlyForNewPixels()
    {
        var atlas = new GlyphAtlas(256);
        var a = atlas.GetGlyph(Latin, 'A', 24, bold: false);
        var version = atlas.Version;
        // A repeated request must return the same place and leave the version alone, as a changed
        // version signals new pixels.
        Assert.Equal(a.UvRect, atlas.GetGlyph(Latin, 'A', 24, bold: false).UvRect);
        Assert.Equal(version, atlas.Version);
        // One pixel of size makes a different glyph, so this adds a second entry.
        atlas.GetGlyph(Latin, 'A', 25, bold: false);
        Assert.True(atlas.Version > version);
        Assert.Equal(2, atlas.GlyphCount);
        Assert.True(FontLibraryTests.CoverageInside(atlas, a) > 0);
    }

    [Fact]
    public void ThePagesRgbaFollowsGlyphsWrittenAfterItWasFirstRead()
    {
        var atlas = new GlyphAtlas(256);
        atlas.GetGlyph(Latin, 'A', 24, bold: false);
        var page = atlas.Pages[0];
        var first = page.Rgba;                      // made now, then kept current
        atlas.GetGlyph(Latin, 'W', 30, bold: false);
        // The array must stay the same object: a holder of the first one sees later glyphs without
        // asking again.
        Assert.Same(first, page.Rgba);
        for (var i = 0; i < page.Pixels.Length; i++)
            Assert.Equal((byte)255, first[i * 4]);
        // Coverage lives in alpha, the fourth byte of a pixel, while red stays 255 even where
        // nothing is drawn.
        Assert.Equal(page.Pixels, Enumerable.Range(0, page.Pixels.Length).Select(i => first[i * 4 + 3]).ToArray());
    }

    [Fact]
    public void SpaceHasAdvanceButNoPixels()
    {
        var atlas = new GlyphAtlas(256);
        var space = atlas.GetGlyph(Latin, ' ', 24, bold: false);
        Assert.True(space.IsEmpty);
        Assert.True(space.Advance > 3);
        // A fresh atlas has no page, and a glyph without pixels doesn't cause one to be made.
        Assert.Empty(atlas.Pages);
    }

    [Fact]
    public void PackedGlyphsNeverOverlapAndSpillOntoNewPages()
    {
        // 62 characters at three sizes make 186 glyphs, too many for one 64-pixel page.
        var atlas = new GlyphAtlas(64);
        var glyphs = new List<GlyphInfo>();
        foreach (var size in new[] { 10, 14, 20 })
            foreach (var ch in "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789")
                glyphs.Add(atlas.GetGlyph(Latin, ch, size, bold: false));
        Assert.True(atlas.Pages.Count > 1);
        // Here y counts from the bottom of the page, unlike in CoverageInside; the overlap test
        // works either way as long as the boxes agree.
        var boxes = glyphs.Where(g => !g.IsEmpty).Select(g => (g.Page,
            x: (int)MathF.Round(g.UvRect.xMin * 64), y: (int)MathF.Round(g.UvRect.yMin * 64), g.Width, g.Height)).ToList();
        foreach (var b in boxes)
        {
            Assert.InRange(b.x, 1, 64 - b.Width);
            Assert.InRange(b.y, 0, 64 - b.Height);
        }
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (p, q) = (boxes[i], boxes[j]);
                // Boxes overlap when they cross on both axes of one page. The strict comparison
                // lets them touch: a box at x 1, 10 wide, and another at x 11 pass.
                var overlap = p.Page == q.Page && p.x < q.x + q.Width && q.x < p.x + p.Width && p.y < q.y + q.Height && q.y < p.y + p.Height;
                Assert.False(overlap, $"glyphs {i} and {j} overlap");
            }
        // Every page holds exactly the glyphs written to it.
        Assert.Equal(boxes.Count, atlas.Pages.Sum(p => p.GlyphCount));
    }

    [Fact]
    public void SyntheticBoldIsWiderAndDarker()
    {
        var atlas = new GlyphAtlas(256);
        var regular = atlas.GetGlyph(Latin, 'l', 32, bold: false);
        var bold = atlas.GetGlyph(Latin, 'l', 32, bold: true);
        var extra = GlyphAtlas.BoldExtra(32);
        Assert.Equal(regular.Width + extra, bold.Width);
        // Bold adds the same number of pixels to the advance as to the bitmap, so thickened
        // letters don't run into their neighbours.
        Assert.Equal(regular.Advance + extra, bold.Advance, 3);
        Assert.True(FontLibraryTests.CoverageInside(atlas, bold) > FontLibraryTests.CoverageInside(atlas, regular) * 1.2);
    }
}
