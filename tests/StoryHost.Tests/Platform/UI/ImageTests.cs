/*
 * Checks the geometry that images generate for their fill, slice, tile and simple modes, together
 * with the sizes they report to layout. The constructor prepares a canvas and a 40 x 20 sprite
 * with 5-unit borders; Make puts that sprite on a 100 x 100 image, whose rectangle runs from -50
 * to 50. Mesh then rebuilds the graphic and reduces its vertices to a count and a bounding
 * rectangle. Each quad has four vertices, so the counts tell how many pieces were emitted.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.UI;

public class ImageTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Canvas _canvas;
    private readonly Sprite _sprite;

    public ImageTests()
    {
        _canvas = UIFactory.CreateCanvas("c");
        _sprite = UIFactory.CreateSprite(new Texture2D(40, 20), new Vector4(5, 5, 5, 5));
    }

    public void Dispose() => _t.Dispose();

    private Image Make(Image.Type type)
    {
        var image = UIFactory.CreateImage(_canvas.transform, "i", new Vector2(100, 100), sprite: _sprite);
        image.type = type;
        return image;
    }

    private static (int vertices, Rect bounds) Mesh(Graphic g)
    {
        // LocalVertices reflects the last rebuild, so properties changed since then only show
        // after this call.
        g.Rebuild();
        var v = g.LocalVertices;
        // Without this exit the extremes below would keep their starting values and give a
        // meaningless rectangle.
        if (v.Length == 0) return (0, Rect.zero);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in v)
        {
            x0 = MathF.Min(x0, p.position.x); x1 = MathF.Max(x1, p.position.x);
            y0 = MathF.Min(y0, p.position.y); y1 = MathF.Max(y1, p.position.y);
        }
        return (v.Length, Rect.MinMaxRect(x0, y0, x1, y1));
    }

    /// <summary>
    /// Radial180 and Radial360 emit one quad per half or quarter that the sweep touches. Radial360
    /// at 0.6 sweeps 216 degrees: two full quarters and 36 degrees of a third, so 3 quads or 12
    /// vertices. Radial180 at 0.7 fills the first half and 0.4 of the second, and the cut scales
    /// with that half's 50-unit width, not its 100-unit height.
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount -> vertex count and covered bounds (rect is -50..50 both ways)
    [InlineData(Image.FillMethod.Horizontal, 0, true, 0.25f, 4, -50, -50, -25, 50)]
    [InlineData(Image.FillMethod.Horizontal, 1, true, 0.5f, 4, 0, -50, 50, 50)]
    [InlineData(Image.FillMethod.Vertical, 1, true, 0.5f, 4, -50, 0, 50, 50)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 4, -50, -50, 50, 50)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.3f, 4, -50, -50, 0, 50)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.7f, 8, -50, -50, 36.33f, 50)] // 36 degrees past the top: 50·tan 36°
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 4, -50, -50, 0, 0)]     // bottom, clockwise: the lower-left quarter
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.25f, 4, 0, -50, 50, 0)]     // anticlockwise: the lower-right quarter
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.25f, 4, 0, 0, 50, 50)]       // from the top, clockwise: upper-right
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.6f, 12, -50, -50, 36.33f, 50)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 1f, 16, -50, -50, 50, 50)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0f, 0, 0, 0, 0, 0)]
    public void FilledImages(Image.FillMethod method, int origin, bool clockwise, float amount, int vertices,
        float x0, float y0, float x1, float y1)
    {
        var image = Make(Image.Type.Filled);
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var (count, bounds) = Mesh(image);
        Assert.Equal(vertices, count);
        // An amount of 0 emits no geometry, so there are no bounds to compare.
        if (count == 0) return;
        Assert.Equal(x0, bounds.xMin, 2);
        Assert.Equal(y0, bounds.yMin, 2);
        Assert.Equal(x1, bounds.xMax, 2);
        Assert.Equal(y1, bounds.yMax, 2);
    }

    [Fact]
    public void RadialFillCutsAtTheSweptAngle()
    {
        var image = Make(Image.Type.Filled);
        image.fillMethod = Image.FillMethod.Radial90;
        image.fillOrigin = (int)Image.Origin90.BottomLeft;
        image.fillClockwise = false; // starts along the bottom edge, sweeps up
        image.fillAmount = 1f / 6;   // 15 degrees
        image.Rebuild();
        var v = image.LocalVertices;
        // Vertex 2 is the corner the cut moves. At 15 degrees the cut leaves through the right
        // edge, so x stays 50 and y is -50 + 100 · 0.268 = -23.2.
        Assert.Equal(50, v[2].position.x, 3);
        Assert.Equal(-50 + 100 * MathF.Tan(MathF.PI / 12), v[2].position.y, 3);
        // texture coordinates follow positions over the sprite's area
        Assert.Equal(1, v[2].uv0.x, 3);
        Assert.Equal(MathF.Tan(MathF.PI / 12), v[2].uv0.y, 3);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndMayLeaveTheCentreOut()
    {
        var image = Make(Image.Type.Sliced);
        // Nine quads of four vertices; leaving out the centre below makes it eight, or 32.
        Assert.Equal(36, Mesh(image).vertices);
        var v = image.LocalVertices;
        Assert.Equal(-45, v[2].position.x, 3);      // first quad: 5-unit corner
        // Texture coordinates are fractions of the texture, so a 5-unit border on the 40-wide
        // sprite ends at 0.125.
        Assert.Equal(5f / 40, v[2].uv0.x, 4);
        image.fillCenter = false;
        Assert.Equal(32, Mesh(image).vertices);

        // Borders wider than the rectangle shrink to meet.
        image.rectTransform.sizeDelta = new Vector2(6, 100);
        // Two 5-unit borders need 10 units but only 6 exist, so each shrinks to 3. The first
        // corner then runs from -3 to 0, where it meets its neighbour.
        image.Rebuild();
        Assert.Equal(0, image.LocalVertices[2].position.x, 3);
    }

    [Fact]
    public void TiledImagesRepeatTheSpriteAndCutTheLastTile()
    {
        var image = Make(Image.Type.Tiled); // sprite 40x20 units, rect 100x100: 3 x 5 tiles
        var (count, bounds) = Mesh(image);
        Assert.Equal(3 * 5 * 4, count);
        Assert.Equal(new Rect(-50, -50, 100, 100), bounds);
        var last = image.LocalVertices[count - 2]; // top-right corner of the cut tile
        // 100 / 40 is 2.5 tiles across, so the third column shows half the sprite and its right
        // edge stops at u = 0.5.
        Assert.Equal(0.5f, last.uv0.x, 3);
    }

    [Fact]
    public void PreserveAspectAndNativeSize()
    {
        var image = Make(Image.Type.Simple);
        image.preserveAspect = true;
        // The sprite is twice as wide as high, so the full width of 100 allows a height of 50,
        // centred in the rectangle.
        Assert.Equal(new Rect(-50, -25, 100, 50), Mesh(image).bounds);
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), image.rectTransform.sizeDelta);
        Assert.Equal(40, image.preferredWidth);
        Assert.Equal(0, image.minWidth); // simple images have no minimum; sliced ones their borders
        image.type = Image.Type.Sliced;
        // Left and right borders of 5 each.
        Assert.Equal(10, image.minWidth);
    }
}
