/*
 * Turns a sprite, a rectangle and a set of drawing options into vertices, and answers layout and
 * pointer queries from the same settings. Property setters store a value and mark the graphic
 * dirty; the mesh is later rebuilt in OnPopulateMesh, which picks a layout by type and leaves the
 * vertex work to ImageMesh. Drawing, hit testing and layout all read the active sprite and convert
 * its pixels to UI units by the same multiplied scale. The alpha hit test goes the other way, from
 * a screen point to a sprite pixel, so its slicing and tiling arithmetic has to change together
 * with the mesh code.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>
/// Draws a sprite in its rectangle: stretched (simple), nine-sliced by the sprite's borders, tiled, or partly
/// filled (horizontally, vertically or radially). Without a sprite it is a flat rectangle of its colour.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    /// <summary>
    /// Runs anticlockwise from the bottom, whereas ImageMesh lists its directions clockwise; it
    /// swaps 1 and 3 to match, so renumbering here breaks the left and right origins.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [ContentField] private Sprite? _sprite;
    [ContentField] private Sprite? _overrideSprite;
    [ContentField] private Type _type = Type.Simple;
    [ContentField] private bool _preserveAspect;
    [ContentField] private bool _fillCenter = true;
    [ContentField] private FillMethod _fillMethod = FillMethod.Radial360;
    [ContentField] private float _fillAmount = 1f;
    [ContentField] private bool _fillClockwise = true;
    /// <summary>
    /// A plain number whose meaning depends on the fill method. Linear fills test only for 1 (right
    /// or top); radial fills wrap it into 0 to 3, so -1 acts as 3.
    /// </summary>
    [ContentField] private int _fillOrigin;
    [ContentField] private float _pixelsPerUnitMultiplier = 1f;
    [ContentField] private bool _useSpriteMesh;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        // Reads back the sprite in effect, so without an override this returns the ordinary
        // sprite, not null.
        get => activeSprite;
        set { if (ReferenceEquals(_overrideSprite, value)) return; _overrideSprite = value; SetAllDirty(); }
    }

    private Sprite? activeSprite => _overrideSprite != null ? _overrideSprite : _sprite;

    public Type type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }
    /// <summary>
    /// An origin number means a different edge or corner under another method, so a change resets
    /// it to 0. Set fillOrigin after fillMethod, or it is lost.
    /// </summary>
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    /// <summary>
    /// Clamping comes before the comparison, so assigning 1.5 to an already full image causes no
    /// rebuild.
    /// </summary>
    public float fillAmount { get => _fillAmount; set { var v = Mathf.Clamp01(value); if (_fillAmount == v) return; _fillAmount = v; SetVerticesDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>
    /// The floor of 0.01 keeps later divisions by the scale away from zero and negative values.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }
    public bool useSpriteMesh { get => _useSpriteMesh; set => _useSpriteMesh = value; }
    /// <summary>Pointer hits count only where the sprite's alpha reaches this (0 accepts the whole rectangle).</summary>
    public float alphaHitTestMinimumThreshold { get; set; }

    public bool hasBorder => activeSprite is { } s && s.border != Vector4.zero;

    public override Texture mainTexture => activeSprite?.texture as Texture ?? Texture2D.whiteTexture;

    /// <summary>Sprite pixels per UI unit: the sprite's pixels per unit over the canvas's reference pixels per unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // Both sides fall back to 100 when there is no sprite or canvas. A sprite of 200
            // pixels per unit on a canvas of 100 gives 2, so 64 pixels span 32 UI units.
            var spritePpu = activeSprite?.pixelsPerUnit ?? 100f;
            var reference = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / (reference > 0 ? reference : 100f);
        }
    }

    private float MultipliedPixelsPerUnit => pixelsPerUnit * _pixelsPerUnitMultiplier;

    /// <summary>Sizes the rectangle to the sprite's pixel size (anchors kept).</summary>
    public override void SetNativeSize()
    {
        if (activeSprite is not { } s || transform is not RectTransform rt) return;
        var ppu = pixelsPerUnit;
        // Stretched anchors collapse onto their minimum corner, because sizeDelta equals the real
        // size only when both anchors coincide.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var s = activeSprite;
        if (s == null) { base.OnPopulateMesh(vh); return; }
        var r = GetPixelAdjustedRect();
        var uv = s.uvRect;
        switch (_type)
        {
            // A sliced image whose sprite has no borders fails this guard and is drawn by the
            // default case as a plain quad.
            case Type.Sliced when hasBorder:
                // Borders go in twice: in UI units, shrunk to fit, to place the vertices, and in
                // sprite pixels to place the texture coordinates.
                ImageMesh.Sliced(vh, r, uv, AdjustedBorders(s.border * (1f / MultipliedPixelsPerUnit), r), s.border, s.rect, _fillCenter, color);
                break;
            case Type.Tiled:
                ImageMesh.Tiled(vh, r, uv, new Vector2(s.rect.width, s.rect.height) / MultipliedPixelsPerUnit, color);
                break;
            case Type.Filled:
                ImageMesh.Filled(vh, _preserveAspect ? Fit(r, s) : r, uv, _fillMethod, _fillAmount, _fillOrigin, _fillClockwise, color);
                break;
            default:
                ImageMesh.Quad(vh, _preserveAspect ? Fit(r, s) : r, uv, color);
                break;
        }
    }

    // Borders larger than the rectangle shrink in proportion so the corners meet instead of overlapping.
    private static Vector4 AdjustedBorders(Vector4 border, Rect r)
    {
        // Border order is left, bottom, right, top, and each axis shrinks by itself. Borders of 30
        // and 10 in a width of 20 are scaled by 0.5 to 15 and 5.
        var sx = border.x + border.z;
        if (sx > r.width && sx > 0) { var k = r.width / sx; border.x *= k; border.z *= k; }
        var sy = border.y + border.w;
        if (sy > r.height && sy > 0) { var k = r.height / sy; border.y *= k; border.w *= k; }
        return border;
    }

    // The largest rectangle of the sprite's aspect inside r, placed by the pivot.
    private Rect Fit(Rect r, Sprite s)
    {
        if (s.rect.height <= 0 || r.height <= 0) return r;
        var spriteRatio = s.rect.width / s.rect.height;
        var rectRatio = r.width / r.height;
        var pivot = transform is RectTransform rt ? rt.pivot : new Vector2(0.5f, 0.5f);
        // The sprite is relatively wider, so width is kept and height reduced. A 200 by 100 sprite
        // in a 100 by 100 rectangle becomes 50 high, raised by 25 with a central pivot.
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.y, r.width, h);
        }
        var w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.x, r.y, w, r.height);
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var threshold = alphaHitTestMinimumThreshold;
        // Returns before any texture read, so the default threshold costs nothing and needs no
        // pixel access.
        if (threshold <= 0) return true;
        if (threshold > 1) return false;
        if (activeSprite is not { } s) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = GetPixelAdjustedRect();
        if (r.width <= 0 || r.height <= 0) return false;
        var spriteSize = new Vector2(s.rect.width, s.rect.height);
        Vector2 p;
        if (_type == Type.Sliced && hasBorder)
        {
            var ppu = MultipliedPixelsPerUnit;
            var b = AdjustedBorders(s.border * (1f / ppu), r);
            p = new Vector2(SliceAxis(local.x - r.xMin, r.width, b.x, b.z, s.border.x, s.border.z, spriteSize.x),
                            SliceAxis(local.y - r.yMin, r.height, b.y, b.w, s.border.y, s.border.w, spriteSize.y));
        }
        else if (_type == Type.Tiled)
        {
            var tile = spriteSize / MultipliedPixelsPerUnit;
            // Wraps the position into one tile, then scales to pixels: with a 64-pixel sprite on
            // 32-unit tiles, position 40 wraps to 8 and reads pixel 16.
            p = new Vector2(Mathf.Repeat(local.x - r.xMin, tile.x) / tile.x * spriteSize.x, Mathf.Repeat(local.y - r.yMin, tile.y) / tile.y * spriteSize.y);
        }
        else
        {
            p = new Vector2((local.x - r.xMin) / r.width * spriteSize.x, (local.y - r.yMin) / r.height * spriteSize.y);
        }
        // The clamp keeps a hit on the far edge inside the sprite (64 becomes 63 of 64); adding
        // the sprite's rectangle offset then addresses the whole texture, which may hold other
        // sprites.
        var x = (int)MathF.Floor(s.rect.x + Math.Clamp(p.x, 0, spriteSize.x - 1));
        var y = (int)MathF.Floor(s.rect.y + Math.Clamp(p.y, 0, spriteSize.y - 1));
        return s.texture.GetPixel(x, y).a >= threshold;
    }

    // A position along one axis of a sliced image back to sprite pixels: fixed borders, stretched middle.
    private static float SliceAxis(float pos, float size, float lo, float hi, float loPx, float hiPx, float spritePx)
    {
        // With size 100, borders of 10 units and 20 pixels, and a 64-pixel sprite, position 5
        // gives pixel 10, 95 gives 54 and 50 gives 32.
        if (pos < lo) return lo > 0 ? pos / lo * loPx : 0;
        if (pos > size - hi) return spritePx - (hi > 0 ? (size - pos) / hi * hiPx : 0);
        // Shrunken borders can meet and leave no middle, hence the zero check before dividing.
        var middle = size - lo - hi;
        return loPx + (middle > 0 ? (pos - lo) / middle : 0) * (spritePx - loPx - hiPx);
    }

    /// <summary>
    /// Nothing to measure ahead: the size properties compute their values from the sprite on each
    /// read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Sliced and tiled images ask for at least their two borders, so 20 pixels each at scale 2
    /// give 20 units; other types accept zero.
    /// </summary>
    public virtual float minWidth => _type is Type.Sliced or Type.Tiled && activeSprite is { } s ? (s.border.x + s.border.z) / MultipliedPixelsPerUnit : 0;
    public virtual float preferredWidth => activeSprite is { } s ? s.rect.width / MultipliedPixelsPerUnit : 0;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => _type is Type.Sliced or Type.Tiled && activeSprite is { } s ? (s.border.y + s.border.w) / MultipliedPixelsPerUnit : 0;
    public virtual float preferredHeight => activeSprite is { } s ? s.rect.height / MultipliedPixelsPerUnit : 0;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;
}
