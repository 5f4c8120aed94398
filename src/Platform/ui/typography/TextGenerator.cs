using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// Lays out a text in a rectangle and generates its character quads: four vertices for every character in
/// order (spaces, line breaks and placeholders included, as empty quads at their pen position on the baseline;
/// rich-text tags produce none), clockwise from the top left: top left, top right, bottom right, bottom left.
/// Positions are in the label's local space (y up, origin at the rectangle's pivot) times the scale factor.
/// Characters of lines dropped by vertical truncation are not generated.
/// </summary>
public sealed class TextGenerator
{
    private readonly TextLayout _layout = new();
    private readonly List<UIVertex> _verts;
    private readonly List<UICharInfo> _characters;
    private readonly List<UILineInfo> _lines = new();
    private readonly List<int> _pages = new();
    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private bool _valid;

    public TextGenerator() : this(50) { }

    public TextGenerator(int initialCapacity)
    {
        _verts = new List<UIVertex>(initialCapacity * 4);
        _characters = new List<UICharInfo>(initialCapacity);
    }

    public IReadOnlyList<UIVertex> verts => _verts;
    public IReadOnlyList<UICharInfo> characters => _characters;
    public IReadOnlyList<UILineInfo> lines => _lines;
    public int vertexCount => _verts.Count;
    public int characterCount => _characters.Count;
    public int lineCount => _lines.Count;
    /// <summary>The atlas pages the quads sample, ascending; a text on more than one page is drawn once per page.</summary>
    public IReadOnlyList<int> pages => _pages;
    /// <summary>The rectangle the text was laid out in, in the same space as the vertices.</summary>
    public Rect rectExtents { get; private set; }
    /// <summary>The font the last layout used (the settings' font or the shared default).</summary>
    public Font? font => _layout.font;

    /// <summary>
    /// The generated character made from the source string's character at <paramref name="sourceIndex"/>; −1 when
    /// that character is part of a tag or was not generated. Maps an index into the text to its quad when tags precede it.
    /// </summary>
    public int CharacterIndexOfSource(int sourceIndex)
    {
        int lo = 0, hi = _characters.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var s = _characters[mid].sourceIndex;
            if (s == sourceIndex) return mid;
            if (s < sourceIndex) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>Forgets the last layout so the next <see cref="Populate"/> runs even for the same input.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Lays out <paramref name="text"/>; does nothing when text and settings equal the last call's.</summary>
    public bool Populate(string text, TextGenerationSettings settings)
    {
        text ??= "";
        if (_valid && settings == _lastSettings && string.Equals(text, _lastText, StringComparison.Ordinal)) return true;
        var scale = Scale(settings);
        var size = settings.generationExtents * scale;
        var wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap ? size.x : (float?)null;
        var limit = settings.verticalOverflow == VerticalWrapMode.Truncate ? size.y : (float?)null;
        _layout.Run(text, settings, wrap, limit);
        Emit(settings, size);
        _lastText = text;
        _lastSettings = settings;
        _valid = true;
        return true;
    }

    /// <summary>Width of the widest line when nothing wraps, in scaled units.</summary>
    public float GetPreferredWidth(string text, TextGenerationSettings settings)
    {
        _layout.Run(text ?? "", settings, null, null);
        _valid = false;
        return _layout.MaxLineWidth();
    }

    /// <summary>Height of all lines, wrapped at the rectangle's width when wrapping is on, never truncated.</summary>
    public float GetPreferredHeight(string text, TextGenerationSettings settings)
    {
        var wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap ? settings.generationExtents.x * Scale(settings) : (float?)null;
        _layout.Run(text ?? "", settings, wrap, null);
        _valid = false;
        return _layout.textHeight;
    }

    private static float Scale(in TextGenerationSettings settings) => settings.scaleFactor > 0 ? settings.scaleFactor : 1f;

    private void Emit(in TextGenerationSettings settings, Vector2 size)
    {
        _verts.Clear();
        _characters.Clear();
        _lines.Clear();
        _pages.Clear();
        var left = -settings.pivot.x * size.x;
        var top = (1 - settings.pivot.y) * size.y;
        rectExtents = new Rect(left, top - size.y, size.x, size.y);

        var anchor = (int)settings.textAnchor;
        var vertical = anchor / 3;   // 0 upper, 1 middle, 2 lower
        var horizontal = anchor % 3; // 0 left, 1 center, 2 right
        var textTop = vertical switch
        {
            0 => top,
            1 => top - (size.y - _layout.textHeight) / 2,
            _ => top - size.y + _layout.textHeight,
        };
        textTop = MathF.Round(textTop);

        var atlas = _layout.font!.Atlas;
        var scaled = settings.glyphScale > 0 && settings.glyphScale != 1;
        foreach (var line in _layout.lines)
        {
            var lineTop = textTop - line.offset;
            var baseline = MathF.Round(lineTop - line.ascent);
            var x = MathF.Round(horizontal switch
            {
                0 => left,
                1 => left + (size.x - line.width) / 2,
                _ => left + size.x - line.width,
            });
            _lines.Add(new UILineInfo { startCharIdx = _characters.Count, height = line.height, topY = lineTop, ascent = line.ascent });
            var pen = 0f;
            for (var i = line.start; i < line.end; i++)
            {
                ref var c = ref _layout.chars[i];
                if (i > line.start) pen += c.kernBefore;
                // A scaled text snaps its glyphs once, on the window's pixels: rounding on the layout's pixels first put
                // them up to three quarters of a pixel off, and small text read "to m e".
                var origin = scaled ? x + pen : x + MathF.Round(pen);
                var page = c.visible ? AddGlyphQuad(atlas, ref c, origin, baseline, settings.glyphScale) : -1;
                if (page < 0) AddEmptyQuad(c.color, origin, baseline);
                else if (!_pages.Contains(page)) _pages.Add(page);
                _characters.Add(new UICharInfo
                {
                    cursorPos = new Vector2(x + pen, lineTop),
                    charWidth = c.advance,
                    sourceIndex = c.source,
                    page = page,
                });
                pen += c.advance;
            }
        }
        _pages.Sort();
    }

    private int AddGlyphQuad(GlyphAtlas atlas, ref LayoutChar c, float originX, float baseline, float glyphScale)
    {
        var size = glyphScale > 0 && glyphScale != 1 ? Math.Max(1, (int)MathF.Round(c.pixelSize * glyphScale)) : c.pixelSize;
        var g = atlas.GetGlyphByIndex(c.face!, c.glyph, size, c.bold);
        if (g.IsEmpty) return -1;
        // A glyph rasterised at the window's scale is drawn pixel for pixel on the window's grid.
        var k = size == c.pixelSize || c.pixelSize == 0 ? 1f : glyphScale;
        var x0 = (MathF.Round(originX * k) + g.BearingX) / k;
        var x1 = x0 + g.Width / k;
        var y1 = (MathF.Round(baseline * k) + g.BearingY) / k;
        var y0 = y1 - g.Height / k;
        // Synthetic italic leans the quad about the baseline.
        var slantTop = c.italic ? (y1 - baseline) * TextLayout.Slant : 0;
        var slantBottom = c.italic ? (y0 - baseline) * TextLayout.Slant : 0;
        var uv = g.UvRect;
        _verts.Add(new UIVertex(new Vector3(x0 + slantTop, y1, 0), c.color, new Vector2(uv.xMin, uv.yMax)));
        _verts.Add(new UIVertex(new Vector3(x1 + slantTop, y1, 0), c.color, new Vector2(uv.xMax, uv.yMax)));
        _verts.Add(new UIVertex(new Vector3(x1 + slantBottom, y0, 0), c.color, new Vector2(uv.xMax, uv.yMin)));
        _verts.Add(new UIVertex(new Vector3(x0 + slantBottom, y0, 0), c.color, new Vector2(uv.xMin, uv.yMin)));
        return g.Page;
    }

    private void AddEmptyQuad(Color32 color, float x, float baseline)
    {
        color.a = 0;
        var v = new UIVertex(new Vector3(x, baseline, 0), color, Vector2.zero);
        for (var k = 0; k < 4; k++) _verts.Add(v);
    }
}
