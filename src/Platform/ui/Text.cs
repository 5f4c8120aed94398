using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Platform.UI;

/// <summary>
/// A text label: its string laid out in its rectangle by a <see cref="TextGenerator"/>, one quad per character in
/// character order, drawn from the font's glyph atlas pages. Reports its preferred size to layout.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [ContentField] private string _text = "";
    [ContentField] private Font? _font;
    [ContentField] private int _fontSize = 14;
    [ContentField] private FontStyle _fontStyle = FontStyle.Normal;
    [ContentField] private float _lineSpacing = 1f;
    [ContentField] private bool _supportRichText = true;
    [ContentField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [ContentField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [ContentField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [ContentField] private bool _resizeTextForBestFit;
    [ContentField] private bool _alignByGeometry;
    [ContentField] private int _resizeTextMinSize = 10;
    [ContentField] private int _resizeTextMaxSize = 40;

    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    private int[] _quadPages = Array.Empty<int>();
    private int _quadCount;
    private float _builtPixelsPerUnit;
    private float _builtGlyphScale = 1f;
    private (int Page, int Generation)[] _builtPages = Array.Empty<(int, int)>();
    private int[] _generationsBefore = Array.Empty<int>();
    private int[] _quadIndices = Array.Empty<int>();

    // Preferred sizes are asked for many times a layout pass: remember the last answer per input.
    private (string Text, TextGenerationSettings Settings, float Value)? _preferredWidth;
    private (string Text, TextGenerationSettings Settings, float Value)? _preferredHeight;

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The font; the shared default chain (Latin then CJK) when none is set.</summary>
    public Font font
    {
        get => _font ??= FontLibrary.Current.DefaultFont;
        set { if (ReferenceEquals(_font, value)) return; _font = value; SetVerticesDirty(); }
    }

    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetVerticesDirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetVerticesDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); } }
    public bool supportRichText { get => _supportRichText; set { if (_supportRichText == value) return; _supportRichText = value; SetVerticesDirty(); } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow == value) return; _verticalOverflow = value; SetVerticesDirty(); } }
    /// <summary>Draws at the largest size from <see cref="resizeTextMinSize"/> to <see cref="resizeTextMaxSize"/> that fits the rectangle.</summary>
    public bool resizeTextForBestFit { get => _resizeTextForBestFit; set { if (_resizeTextForBestFit == value) return; _resizeTextForBestFit = value; SetVerticesDirty(); } }
    public bool alignByGeometry { get => _alignByGeometry; set => _alignByGeometry = value; }
    public int resizeTextMinSize { get => _resizeTextMinSize; set { _resizeTextMinSize = value; SetVerticesDirty(); } }
    public int resizeTextMaxSize { get => _resizeTextMaxSize; set { _resizeTextMaxSize = value; SetVerticesDirty(); } }

    /// <summary>The size the last drawn layout used (differs from <see cref="fontSize"/> with best fit).</summary>
    public int fontSizeUsedForBestFit { get; private set; }

    /// <summary>The generator of the drawn layout: vertices in pixels (local units × <see cref="pixelsPerUnit"/>).</summary>
    public TextGenerator cachedTextGenerator => _generator ??= new TextGenerator(Math.Max(_text.Length, 8));

    /// <summary>A second generator for size questions, so they do not disturb the drawn layout.</summary>
    public TextGenerator cachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>Screen pixels per local unit: the canvas scale factor.</summary>
    public float pixelsPerUnit => canvas?.scaleFactor ?? 1f;

    public override Texture mainTexture
    {
        get
        {
            var pages = font.Atlas.Pages;
            return pages.Count > 0 ? pages[0] : Texture2D.whiteTexture;
        }
    }

    /// <summary>The settings a layout in a rectangle of <paramref name="extents"/> local units uses.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = font,
        color = color,
        fontSize = _fontSize,
        lineSpacing = _lineSpacing,
        richText = _supportRichText,
        scaleFactor = pixelsPerUnit,
        fontStyle = _fontStyle,
        textAnchor = _alignment,
        horizontalOverflow = _horizontalOverflow,
        verticalOverflow = _verticalOverflow,
        generationExtents = extents,
        pivot = transform is RectTransform rt ? rt.pivot : new Vector2(0.5f, 0.5f),
    };

    private protected override bool IsStale =>
        pixelsPerUnit != _builtPixelsPerUnit || GlyphScale != _builtGlyphScale || GlyphsEvicted();

    // The atlas cleared a page this text's glyphs were on: they must be placed again.
    private bool GlyphsEvicted()
    {
        if (_builtPages.Length == 0) return false;
        var atlas = font.Atlas;
        foreach (var (page, generation) in _builtPages)
            if (atlas.PageGeneration(page) != generation) return true;
        return false;
    }

    private static float GlyphScale => Engine.HasCurrent ? UISystem.For(Engine.Current).GlyphScale : 1f;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var ppu = pixelsPerUnit;
        _builtPixelsPerUnit = ppu;
        _builtGlyphScale = GlyphScale;
        var gen = cachedTextGenerator;
        var settings = GetGenerationSettings(GetPixelAdjustedRect().size) with { glyphScale = _builtGlyphScale };
        if (_resizeTextForBestFit) settings.fontSize = BestFitSize(settings);
        fontSizeUsedForBestFit = settings.fontSize;
        if (GlyphsEvicted()) gen.Invalidate(); // the same text and settings, but its glyphs must be placed again
        // Generations read before the glyphs are fetched: a page another engine clears meanwhile reads as changed.
        var atlas = settings.font?.Atlas ?? font.Atlas;
        var before = atlas.Pages;
        if (_generationsBefore.Length < before.Count) _generationsBefore = new int[before.Count * 2];
        for (var i = 0; i < before.Count; i++) _generationsBefore[i] = before[i].Generation;
        var known = before.Count;
        gen.Populate(_text, settings);
        gen.FillVertexHelper(vh, 1f / ppu);
        var chars = gen.characters;
        _quadCount = chars.Count;
        if (_quadPages.Length < _quadCount) _quadPages = new int[Math.Max(_quadCount, 8)];
        for (var i = 0; i < _quadCount; i++) _quadPages[i] = chars[i].page;
        var pages = gen.pages;
        if (_builtPages.Length != pages.Count) _builtPages = new (int, int)[pages.Count];
        for (var i = 0; i < pages.Count; i++) _builtPages[i] = (pages[i], pages[i] < known ? _generationsBefore[pages[i]] : 0);
    }

    // The largest size whose layout fits the rectangle (wrapped lines within its height, unwrapped ones within its width).
    private int BestFitSize(TextGenerationSettings settings)
    {
        var lo = Math.Max(1, Math.Min(_resizeTextMinSize, _resizeTextMaxSize));
        var hi = Math.Max(lo, _resizeTextMaxSize);
        var layout = cachedTextGeneratorForLayout;
        var ppu = settings.scaleFactor > 0 ? settings.scaleFactor : 1f;
        var extents = settings.generationExtents;
        bool Fits(int size)
        {
            var s = settings with { fontSize = size };
            if (layout.GetPreferredHeight(_text, s) / ppu > extents.y + 0.01f) return false;
            return settings.horizontalOverflow == HorizontalWrapMode.Wrap || layout.GetPreferredWidth(_text, s) / ppu <= extents.x + 0.01f;
        }
        if (!Fits(lo)) return lo;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    // Each run of characters on one atlas page is one mesh; characters that draw nothing are left out. Effects that
    // repeat the mesh (shadows, outlines) keep whole copies of it, so a quad's character is its index modulo the count.
    internal override void Emit(DrawList list, int stencilRef, StencilTest test)
    {
        var verts = ScreenVertices;
        var pages = font.Atlas.Pages;
        var perCopy = _quadCount * 4;
        if (perCopy == 0 || verts.Length % perCopy != 0)
        {
            // A mesh modifier changed the shape of the mesh: draw it whole from the first page.
            if (pages.Count > 0 && verts.Length > 0) list.AddMesh(pages[0], verts, Indices, stencilRef, test, alphaOnly: true);
            return;
        }
        var total = verts.Length / 4;
        var q = 0;
        while (q < total)
        {
            var page = _quadPages[q % _quadCount];
            var end = q + 1;
            while (end < total && _quadPages[end % _quadCount] == page) end++;
            if (page >= 0 && page < pages.Count)
            {
                font.Atlas.MarkDrawn(page);
                var n = end - q;
                EnsureQuadIndices(n);
                list.AddMesh(pages[page], verts.Slice(q * 4, n * 4), _quadIndices.AsSpan(0, n * 6), stencilRef, test, alphaOnly: true);
            }
            q = end;
        }
    }

    private void EnsureQuadIndices(int quads)
    {
        if (_quadIndices.Length >= quads * 6) return;
        _quadIndices = new int[Math.Max(quads * 6, _quadIndices.Length * 2)];
        for (var k = 0; k * 6 < _quadIndices.Length; k++)
        {
            var b = k * 4;
            var i = k * 6;
            _quadIndices[i] = b; _quadIndices[i + 1] = b + 1; _quadIndices[i + 2] = b + 2;
            _quadIndices[i + 3] = b + 2; _quadIndices[i + 4] = b + 3; _quadIndices[i + 5] = b;
        }
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>Width of the widest line when nothing wraps, in local units.</summary>
    public virtual float preferredWidth
    {
        get
        {
            var s = GetGenerationSettings(Vector2.zero);
            if (_preferredWidth is { } c && c.Settings == s && string.Equals(c.Text, _text, StringComparison.Ordinal)) return c.Value;
            var v = cachedTextGeneratorForLayout.GetPreferredWidth(_text, s) / pixelsPerUnit;
            _preferredWidth = (_text, s, v);
            return v;
        }
    }

    /// <summary>Height of all lines wrapped at the current width, in local units.</summary>
    public virtual float preferredHeight
    {
        get
        {
            var s = GetGenerationSettings(new Vector2(GetPixelAdjustedRect().size.x, 0));
            if (_preferredHeight is { } c && c.Settings == s && string.Equals(c.Text, _text, StringComparison.Ordinal)) return c.Value;
            var v = cachedTextGeneratorForLayout.GetPreferredHeight(_text, s) / pixelsPerUnit;
            _preferredHeight = (_text, s, v);
            return v;
        }
    }
}
