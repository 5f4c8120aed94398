/*
 * Renders labels through a headless renderer while their font's glyph atlas is held to a few small
 * pages, and compares the pixels with what they should be. The first test draws each frame twice,
 * once from the budgeted atlas and once from an unbounded one, and also hides and reshows a label
 * whose glyphs may have been evicted meanwhile. The second puts more on screen at once than the
 * budget holds, then checks that memory falls back. Both set the text and font before stepping the
 * engine, as the step is what lays out and draws.
 */
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.Text;

/// <summary>An atlas with a small budget evicts glyphs that left the screen, never those on it, and labels still draw.</summary>
public class GlyphBudgetTests : IDisposable
{
    private const int PageSize = 128;
    /// <summary>
    /// Six pages at four bytes a pixel: 6 * 128 * 128 * 4 = 393216 bytes.
    /// </summary>
    private const long Budget = 6L * PageSize * PageSize * 4;

    /// <summary>
    /// The device is as large as the canvases below, 400 by 300, so pixel rows can be worked out
    /// from canvas positions.
    /// </summary>
    private readonly TestEngine _t = new(new DeviceProfile("test", 400, 300, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 400, 300)));
    private readonly HeadlessRenderer _renderer = new();

    public GlyphBudgetTests() => _t.Engine.Renderer = _renderer;
    public void Dispose() => _t.Dispose();

    [Fact]
    public void LabelsDrawEveryGlyphWhileTheAtlasEvictsOldOnes()
    {
        var budgeted = new FontLibrary(new FontLibraryOptions { AtlasPageSize = PageSize, AtlasBudgetBytes = Budget });
        // The reference library differs only in its budget, so a difference in pixels can come
        // only from eviction.
        var unbounded = new FontLibrary(new FontLibraryOptions { AtlasPageSize = PageSize, AtlasBudgetBytes = long.MaxValue });
        var canvas = UIFactory.CreateCanvas("c", new Vector2(400, 300));
        var labels = Enumerable.Range(0, 4)
            .Select(i => UIFactory.CreateText(canvas.transform, "l" + i, "", 24, new Vector2(380, 40), new Vector2(0, 110 - i * 50), color: Color.white))
            .ToArray();
        // A label hidden while its glyphs are evicted, then shown again unchanged: it must place them again.
        var kept = UIFactory.CreateText(canvas.transform, "kept", "永远在这里等", 24, new Vector2(380, 40), new Vector2(0, -125), color: Color.white);
        kept.font = budgeted.DefaultFont;
        byte[]? keptPixels = null;

        // Each frame uses 4 * 8 = 32 characters not used before, 960 over the thirty frames, so
        // old glyphs are never wanted again by these four labels.
        var next = 0x4E00;
        for (var frame = 0; frame < 30; frame++)
        {
            // Eight new characters a label, a third in bold: far more than six small pages hold across the frames.
            foreach (var label in labels)
            {
                label.font = budgeted.DefaultFont;
                label.fontStyle = frame % 3 == 0 ? FontStyle.Bold : FontStyle.Normal;
                label.text = string.Concat(Enumerable.Range(0, 8).Select(k => (char)(next + k)));
                next += 8;
            }
            // Shown in frames 0 and 1, hidden from 2 to 20, shown again from 21. Its text and font
            // stay untouched, so nothing but the atlas itself can tell it that its glyphs have
            // moved.
            kept.gameObject.SetActive(frame <= 1 || frame > 20);
            _t.Step();
            // Cloned because the renderer draws again before the comparison, which must not depend
            // on whether it reuses its array.
            var drawn = (byte[])_renderer.Frame.ToTopDownRgba().Clone();
            Assert.InRange(budgeted.Atlas.MemoryBytes, 1, Budget);
            // Skips 250 rows of 400 RGBA pixels and takes the last 50, which none of the four
            // changing labels reaches.
            var keptBand = drawn.AsSpan(250 * 400 * 4, 50 * 400 * 4).ToArray(); // the kept label's rows, top down
            if (frame == 1) keptPixels = keptBand;
            else if (frame > 20) Assert.True(keptBand.AsSpan().SequenceEqual(keptPixels), $"frame {frame}: the label shown again draws other pixels");

            // The same labels from an atlas that never evicts: the same pixels.
            foreach (var label in labels) label.font = unbounded.DefaultFont;
            _t.Step();
            var expected = _renderer.Frame.ToTopDownRgba();
            var differ = 0;
            // Steps by whole pixels and compares red only, enough for white text; a difference of
            // up to 8 is let through.
            for (var i = 0; i < drawn.Length; i += 4)
                if (Math.Abs(drawn[i] - expected[i]) > 8) differ++;
            Assert.True(differ == 0, $"frame {frame}: {differ} pixels differ from the unbounded atlas's");
            // Two blank frames would also be equal, so more than 500 bright pixels are required.
            Assert.True(expected.Where((b, i) => i % 4 == 0 && b > 128).Count() > 500, "the labels drew hardly anything");
        }
        // Guards the test itself: if all the glyphs fitted in the budget, the comparisons above
        // would prove nothing about eviction.
        Assert.True(unbounded.Atlas.MemoryBytes > 3 * Budget, $"the test did not need eviction ({unbounded.Atlas.MemoryBytes} bytes)");
        Assert.True(budgeted.Atlas.Pages.Count <= 8, $"{budgeted.Atlas.Pages.Count} pages for a budget of 6");
    }

    [Fact]
    public void AFrameShowingMoreThanTheBudgetGrowsPastItAndShrinksBackAfter()
    {
        var library = new FontLibrary(new FontLibraryOptions { AtlasPageSize = PageSize, AtlasBudgetBytes = 2L * PageSize * PageSize * 4 });
        var canvas = UIFactory.CreateCanvas("c", new Vector2(400, 300));
        var label = UIFactory.CreateText(canvas.transform, "l", "", 24, new Vector2(400, 300));
        label.font = library.DefaultFont;
        label.text = string.Concat(Enumerable.Range(0, 120).Select(k => (char)(0x5000 + k)));
        _t.Step();
        var busy = library.Atlas.MemoryBytes;
        // Glyphs on screen may not be evicted, so the atlas has to exceed its two pages (131072
        // bytes) rather than drop some.
        Assert.True(busy > 2L * PageSize * PageSize * 4, "120 glyphs should need more than two pages");
        // A page of zero or more means the glyph was placed; all 120 must be, as a missing one
        // would be a hole in the text.
        Assert.Equal(120, label.cachedTextGenerator.characters.Count(c => c.page >= 0));

        label.text = "一";
        // With one character left the other glyphs are free to go, and a few frames are allowed
        // for the atlas to shrink.
        _t.Steps(3);
        Assert.InRange(library.Atlas.MemoryBytes, 1, 2L * PageSize * PageSize * 4);
    }
}
