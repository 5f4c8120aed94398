/*
 * Draws images of one to eight pixels a side with the software rasterizer and checks single
 * pixels, with no window or engine. Each test gives Draw a callback that fills a DrawList over a
 * black background; Draw plays the list through a new SoftwareRasterizer and returns it, so the
 * test can read its colours, stencil values or screenshot bytes. Pixel and quad coordinates both
 * have y = 0 at the bottom.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;

namespace StoryHost.Tests.Platform.Render;

public class SoftwareRasterizerTests
{
    private static readonly Rect _fullUv = new(0, 0, 1, 1);

    private static SoftwareRasterizer Draw(int w, int h, Action<DrawList> fill)
    {
        var list = new DrawList { ClearColor = Color.black };
        fill(list);
        var r = new SoftwareRasterizer(w, h);
        r.Draw(list);
        return r;
    }

    /// <summary>
    /// The texture's v coordinate grows with y, so the whole texture is stretched upright over the
    /// rectangle. The colour is given to all four corners and so is even across the quad.
    /// </summary>
    private static void Quad(DrawList list, Rect r, Color c, Texture? tex = null, int stencilRef = 0,
        StencilTest test = StencilTest.Equal, bool alphaOnly = false)
    {
        var c32 = c.ToColor32();
        var v = new[]
        {
            new DrawVertex(r.xMin, r.yMin, 0, 0, c32), new DrawVertex(r.xMin, r.yMax, 0, 1, c32),
            new DrawVertex(r.xMax, r.yMax, 1, 1, c32), new DrawVertex(r.xMax, r.yMin, 1, 0, c32),
        };
        list.AddMesh(tex, v, new[] { 0, 1, 2, 2, 3, 0 }, stencilRef, test, alphaOnly);
    }

    /// <summary>
    /// Mask corners are opaque white, so the rectangle and, where one is given, the texture's alpha
    /// decide the mask's shape.
    /// </summary>
    private static DrawVertex[] Corners(Rect r) => new[]
    {
        new DrawVertex(r.xMin, r.yMin, 0, 0, new Color32(255, 255, 255, 255)), new DrawVertex(r.xMin, r.yMax, 0, 1, new Color32(255, 255, 255, 255)),
        new DrawVertex(r.xMax, r.yMax, 1, 1, new Color32(255, 255, 255, 255)), new DrawVertex(r.xMax, r.yMin, 1, 0, new Color32(255, 255, 255, 255)),
    };

    private static readonly int[] _quadIndices = { 0, 1, 2, 2, 3, 0 };

    [Fact]
    public void TouchingTranslucentQuadsBlendEachPixelExactlyOnce()
    {
        // Two quads share an edge and each is two triangles sharing a diagonal: no pixel may be skipped or blended twice.
        var r = Draw(8, 8, l =>
        {
            Quad(l, new Rect(0, 0, 4, 8), new Color(1, 1, 1, 0.5f));
            Quad(l, new Rect(4, 0, 4, 8), new Color(1, 1, 1, 0.5f));
        });
        // Half white over black is 127.5, hence 127 or 128. A pixel blended twice would reach
        // about 191, and a skipped one would stay 0.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                Assert.InRange(r.PixelAt(x, y).r, 127, 128);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // video frames and other images written by code
    public void TextureRowsAreSampledBottomUpAndScreenshotsAreTopDown(bool renderTexture)
    {
        var rows = new byte[] { 255, 0, 0, 255, /* bottom row: */ 0, 0, 255, 255 };
        Texture tex = renderTexture ? new RenderTexture(1, 2) : new Texture2D(1, 2, rows);
        if (tex is RenderTexture rt) rt.Write(rows);
        // Point sampling gives each pixel one texel, so the stretched red and blue rows do not mix
        // at their border.
        tex.filterMode = FilterMode.Point;
        var r = Draw(2, 2, l => Quad(l, new Rect(0, 0, 2, 2), Color.white, tex));

        Assert.Equal(255, r.PixelAt(0, 1).r); // top is the first row of the picture
        Assert.Equal(255, r.PixelAt(0, 0).b);
        var png = r.ToTopDownRgba();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, png[..4]);
        // A row of two pixels is 8 bytes, so bytes 8 to 11 are the first pixel of the second row
        // from the top.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, png[8..12]);
    }

    [Theory]
    [InlineData(true, 0, 255, 0)]  // coverage only: the vertex colour shows
    [InlineData(false, 0, 0, 0)]   // an ordinary texture: its black colour multiplies
    public void AlphaOnlyTexturesTakeTheirColourFromTheVertices(bool alphaOnly, byte r, byte g, byte b)
    {
        // The texel is black but opaque, so the two cases must differ: its alpha alone lets the
        // green through, while its colour would turn it black.
        var tex = new Texture2D(1, 1, new byte[] { 0, 0, 0, 255 });
        var img = Draw(1, 1, l => Quad(l, new Rect(0, 0, 1, 1), Color.green, tex, alphaOnly: alphaOnly));
        var p = img.PixelAt(0, 0);
        Assert.Equal((r, g, b), (p.r, p.g, p.b));
    }

    [Fact]
    public void MasksNestCutOutsDrawOutsideAndPopsRestore()
    {
        // Mask 1: left half. Mask 2 inside it: top half. Reference 2 is the top-left quadrant only.
        var left = new Rect(0, 0, 2, 4);
        var top = new Rect(0, 2, 4, 2);
        var r = Draw(4, 4, l =>
        {
            // The pushes build up values: 1 in the left half, then 2 where the top half overlaps
            // it, at x 0 to 1 and y 2 to 3. The second mask also spans the right half but does not
            // count there, as the first does not cover it.
            l.PushStencil(Corners(left), _quadIndices, 1);
            l.PushStencil(Corners(top), _quadIndices, 2);
            Quad(l, new Rect(0, 0, 4, 4), Color.red, stencilRef: 2);
            l.PopStencil(Corners(top), _quadIndices, 2);
            // After the inner pop the left half is back at 1, so NotEqual with reference 1 draws
            // only in the right half, where the stencil is 0.
            Quad(l, new Rect(0, 0, 4, 4), Color.blue, stencilRef: 1, test: StencilTest.NotEqual);
            l.PopStencil(Corners(left), _quadIndices, 1);
        });

        Assert.Equal(255, r.PixelAt(0, 3).r);  // inside both masks
        Assert.Equal(0, r.PixelAt(0, 0).r);    // inside the first mask only
        Assert.Equal(0, r.PixelAt(0, 0).b);
        Assert.Equal(255, r.PixelAt(3, 0).b);  // cut-out: outside the mask
        Assert.Equal(0, r.PixelAt(3, 3).r);
        // Each pop used the shape of its push, in reverse order, so no mark may remain anywhere.
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                Assert.Equal(0, r.StencilAt(x, y));
    }

    [Fact]
    public void TransparentTexelsOfAMaskDoNotMask()
    {
        // Two texels side by side, the left one opaque and the right one with alpha 0, so the mask
        // should cover pixel 0 only.
        var tex = new Texture2D(2, 1, new byte[] { 255, 255, 255, 255, 255, 255, 255, 0 }) { filterMode = FilterMode.Point };
        var r = Draw(2, 1, l =>
        {
            l.PushStencil(Corners(new Rect(0, 0, 2, 1)), _quadIndices, 1, tex);
            Quad(l, new Rect(0, 0, 2, 1), Color.red, stencilRef: 1);
        });
        Assert.Equal(255, r.PixelAt(0, 0).r);
        Assert.Equal(0, r.PixelAt(1, 0).r);
    }

    [Fact]
    public void ScissorLimitsUntilCleared()
    {
        var r = Draw(4, 4, l =>
        {
            // The scissor keeps x and y from 1 to 2, so (1, 1) turns red while (0, 2) and (3, 3)
            // stay black.
            l.SetScissor(new Rect(1, 1, 2, 2));
            Quad(l, new Rect(0, 0, 4, 4), Color.red);
            l.SetScissor(null);
            // This row at y = 0 lies wholly outside the earlier scissor, so blue at (3, 0) shows
            // that null lifted the limit.
            Quad(l, new Rect(0, 0, 4, 1), Color.blue);
        });
        Assert.Equal(255, r.PixelAt(1, 1).r);
        Assert.Equal(0, r.PixelAt(0, 2).r);
        Assert.Equal(0, r.PixelAt(3, 3).r);
        Assert.Equal(255, r.PixelAt(3, 0).b);
    }
}
