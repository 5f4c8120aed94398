/*
 * Measures how fast text is laid out and glyphs are rasterised, and how much memory a glyph atlas
 * takes, and returns the figures as printable lines. Run goes through the measurements in turn and
 * skips the Chinese or Latin ones when the library lacks that face. Measure times a repeated
 * action after a warm-up, while AtlasMegabytes sends many characters through a generator into an
 * atlas of its own. The rasterisation loops are timed in a single pass, each on a new atlas.
 */
using System.Diagnostics;
using System.Globalization;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>Speed figures of text layout and glyph rasterisation, for the bench command.</summary>
public static class TextBench
{
    // 200 characters of the kind chat screens show: Chinese with English words, punctuation and a few tags.
    internal const string MixedText =
        "今天下午<b>三点</b>我们在 coffee shop 见面吧！Don't be late, OK? 我会带上那本书，还有你上次说的照片。" +
        "<color=#FF8800FF>记得</color>带伞，天气预报说会下雨。See you soon — 不见不散～ The quick brown fox jumps over the lazy dog. " +
        "一二三四五六七八九十，百千万。明天见，晚安！Good night and sweet dreams.";

    public static IReadOnlyList<string> Run()
    {
        var lines = new List<string>();
        var library = FontLibrary.Shared;
        if (library.FallbackFaces.Count == 0)
        {
            lines.Add("text: no font found, nothing measured");
            return lines;
        }
        var settings = new TextGenerationSettings
        {
            font = library.DefaultFont,
            fontSize = 24,
            generationExtents = new Vector2(460, 2000),
            pivot = new Vector2(0, 1),
        };
        // Measured on a separate generator without wrapping; a zero width adds a warning after the
        // figures.
        var visible = new TextGenerator().GetPreferredWidth(MixedText, settings with { richText = true }) > 0;
        var generator = new TextGenerator();

        // Warm the glyph cache so the layout figure is layout alone.
        generator.Populate(MixedText, settings);
        var layoutUs = Measure(2000, i =>
        {
            // Populate returns at once for the same text and settings, so without this each pass
            // would time only that comparison.
            generator.Invalidate();
            generator.Populate(MixedText, settings);
        });
        // Lays the text out on each call but writes no quads, so the counts read below still come
        // from the last Populate.
        var preferredUs = Measure(2000, _ => generator.GetPreferredHeight(MixedText, settings));
        lines.Add(Line($"text layout, {generator.characterCount} mixed characters wrapped at 460", layoutUs, "µs a layout",
            $"{generator.lineCount} lines, quads included"));
        lines.Add(Line("text preferred height, same string", preferredUs, "µs",
            $"measuring only; a full layout costs {(layoutUs / preferredUs).ToString("0.00", CultureInfo.InvariantCulture)}x this"));

        if (library.CjkFace is { } cjk)
        {
            // ToArray runs the glyph lookups before the stopwatch starts, so they stay out of the
            // figure.
            var codepoints = Enumerable.Range(0x4E00, 1500).Where(cjk.HasGlyph).ToArray();
            var atlas = new GlyphAtlas(library.Options.AtlasPageSize);
            var sw = Stopwatch.StartNew();
            foreach (var cp in codepoints) atlas.GetGlyph(cjk, cp, 24, bold: false);
            var perSecond = codepoints.Length / sw.Elapsed.TotalSeconds;
            lines.Add($"glyph rasterisation, CJK 24 px: {perSecond.ToString("N0", CultureInfo.InvariantCulture)} glyphs/s ({atlas.Pages.Count} page(s) of {atlas.PageSize} for {codepoints.Length})");
        }
        if (library.CjkFace is { } face)
        {
            // The same workload runs with the default budget and with one it cannot reach, so the
            // gap between the two is what eviction saves.
            var budgeted = AtlasMegabytes(library, face, GlyphAtlas.DefaultBudgetBytes);
            var unbounded = AtlasMegabytes(library, face, long.MaxValue);
            lines.Add($"glyph atlas, {AtlasCharacters:N0} distinct Chinese characters in 3 sizes, 200 a frame: "
                + $"{budgeted.ToString("0.0", CultureInfo.InvariantCulture)} MB (budget {GlyphAtlas.DefaultBudgetBytes >> 20} MB; "
                + $"{unbounded.ToString("0.0", CultureInfo.InvariantCulture)} MB without eviction)");
        }
        if (library.LatinFace is { } latin)
        {
            var atlas = new GlyphAtlas(library.Options.AtlasPageSize);
            var sw = Stopwatch.StartNew();
            var n = 0;
            // 30 sizes times 94 printable ASCII characters (33 to 126) make 2,820 requests, each
            // for a different character and size.
            for (var size = 10; size < 40; size++)
                for (var cp = 33; cp < 127; cp++, n++) atlas.GetGlyph(latin, cp, size, bold: false);
            lines.Add($"glyph rasterisation, Latin 10-39 px: {(n / sw.Elapsed.TotalSeconds).ToString("N0", CultureInfo.InvariantCulture)} glyphs/s");
        }
        if (!visible) lines.Add("text: warning, the mixed string measured zero width");
        return lines;
    }

    /// <summary>
    /// At 200 a frame this makes 25 frames for each size, 75 in all, when the face has that many.
    /// </summary>
    private const int AtlasCharacters = 5000;

    // Frames of 200 characters each, as a long chat scrolls by: laid out (which places their glyphs), then drawn.
    private static double AtlasMegabytes(FontLibrary library, FontFace face, long budget)
    {
        var atlas = new GlyphAtlas(library.Options.AtlasPageSize, budgetBytes: budget);
        // The generator takes its atlas from the font, so this one-face font directs the glyphs
        // into the atlas measured here.
        var font = new Font("bench", new[] { face }, atlas);
        // The range ends at 0x6D3F, below the surrogates, so each code point fits one char.
        var characters = Enumerable.Range(0x4E00, 8000).Where(face.HasGlyph).Take(AtlasCharacters).Select(c => (char)c).ToArray();
        var generator = new TextGenerator();
        var frame = 0;
        foreach (var size in new[] { 20, 24, 32 })
            for (var start = 0; start < characters.Length; start += 200, frame++)
            {
                var text = new string(characters, start, Math.Min(200, characters.Length - start));
                generator.Populate(text, new TextGenerationSettings { font = font, fontSize = size, generationExtents = new Vector2(1000, 4000) });
                atlas.BeginFrame();
            }
        return atlas.MemoryBytes / (double)(1 << 20);
    }

    private static double Measure(int iterations, Action<int> body)
    {
        // Run long enough first for the JIT to settle on optimised code.
        var warm = Stopwatch.StartNew();
        for (var i = 0; warm.ElapsedMilliseconds < 500; i++) body(i);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) body(i);
        // Milliseconds to microseconds, then the mean: 50 ms over 2000 iterations gives 25 µs.
        return sw.Elapsed.TotalMilliseconds * 1000 / iterations;
    }

    private static string Line(string what, double value, string unit, string note) =>
        $"{what}: {value.ToString("0.0", CultureInfo.InvariantCulture)} {unit} ({note})";
}
