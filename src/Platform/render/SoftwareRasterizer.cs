/*
 * Draw clears the colour and stencil buffers, then walks the commands in order: a scissor command
 * sets the clip for those after it, and the others are cut into triangles. Triangle finds the
 * covered pixel centres and passes Shade the weight of each corner. Shade then either moves the
 * stencil of a mask command or tests the stencil, samples, tints, greys and blends. Both buffers
 * carry over from one command to the next, so a mask has to be pushed before the draws that test
 * it. The pixel readers and ToTopDownRgba show the state the last Draw left.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Render;

/// <summary>
/// Plays a draw list back on the CPU into an RGBA image with a stencil, the way the window's GL backend does:
/// pixel-centre sampling, alpha blending, grey-out, scissor, stencil masks. Slow but exact enough for screenshots and tests.
/// </summary>
public sealed class SoftwareRasterizer
{
    /// <summary>Texels more transparent than this do not write a mask, so a rounded sprite masks a rounded shape.</summary>
    public const float MaskAlphaCutoff = 0.01f;

    private readonly byte[] _color; // RGBA, row 0 at the bottom (y up, as the draw list)
    /// <summary>
    /// One mask depth a pixel, indexed y * Width + x like the colour pixels.
    /// </summary>
    private readonly byte[] _stencil;

    public SoftwareRasterizer(int width, int height)
    {
        // At least one pixel each way, so neither buffer is empty.
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _color = new byte[Width * Height * 4];
        _stencil = new byte[Width * Height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Clears to the list's colour and draws every command in order.</summary>
    public void Draw(DrawList list)
    {
        Clear(list.ClearColor);
        var clip = Full;
        var vertices = list.Vertices;
        var indices = list.Indices;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind == DrawKind.Scissor)
            {
                // The clip holds until the next scissor command; one without a rectangle opens the
                // whole image again.
                clip = cmd.Clip is { } r ? Intersect(PixelRect(r), Full) : Full;
                continue;
            }
            // The pixels are fetched once a command: a glyph page hands out a copy, under its lock.
            var texture = cmd.Texture is { } t && t.Rgba is { } px && px.Length == t.width * t.height * 4 ? new Texels(t, px) : null;
            // Indices left over after the last full triple are ignored: a count of 7 draws two
            // triangles.
            for (var k = 0; k + 2 < cmd.IndexCount; k += 3)
            {
                var at = cmd.FirstIndex + k;
                Triangle(cmd, texture, clip, vertices[indices[at]], vertices[indices[at + 1]], vertices[indices[at + 2]]);
            }
        }
    }

    /// <summary>The colour at a pixel, y up from the bottom-left.</summary>
    public Color32 PixelAt(int x, int y)
    {
        // The coordinates are not checked against the size: x equal to Width lands on the first
        // pixel of the next row up.
        var i = (y * Width + x) * 4;
        return new Color32(_color[i], _color[i + 1], _color[i + 2], _color[i + 3]);
    }

    public byte StencilAt(int x, int y) => _stencil[y * Width + x];

    /// <summary>The image top row first, as PNG files and <see cref="Texture2D.Pixels"/> hold it; opaque, as a screen shows it.</summary>
    public byte[] ToTopDownRgba()
    {
        var rows = new byte[_color.Length];
        var stride = Width * 4;
        for (var y = 0; y < Height; y++)
            Buffer.BlockCopy(_color, y * stride, rows, (Height - 1 - y) * stride, stride);
        // Alpha is forced in the copy alone; the blended alpha stays readable through PixelAt.
        for (var i = 3; i < rows.Length; i += 4) rows[i] = 255;
        return rows;
    }

    private (int X0, int Y0, int X1, int Y1) Full => (0, 0, Width, Height);

    private void Clear(Color c)
    {
        var c32 = c.ToColor32();
        for (var i = 0; i < _color.Length; i += 4)
        {
            _color[i] = c32.r; _color[i + 1] = c32.g; _color[i + 2] = c32.b; _color[i + 3] = c32.a;
        }
        // Depth starts at 0 in each Draw, which is what a push with reference 1 expects to find.
        Array.Clear(_stencil);
    }

    /// <summary>
    /// MathF.Round takes halves to the even number, so an edge at 2.5 becomes 2 and one at 3.5
    /// becomes 4.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) PixelRect(Rect r) =>
        ((int)MathF.Round(r.xMin), (int)MathF.Round(r.yMin), (int)MathF.Round(r.xMax), (int)MathF.Round(r.yMax));

    /// <summary>
    /// Rectangles that do not meet give a start past the end; the loops in Triangle then run zero
    /// times.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Intersect((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        (Math.Max(a.X0, b.X0), Math.Max(a.Y0, b.Y0), Math.Min(a.X1, b.X1), Math.Min(a.Y1, b.Y1));

    /// <summary>
    /// Tests each pixel centre in the clipped bounding box against the three edges. For (0,0),
    /// (4,0), (0,4) the doubled area is 16; the centre (0.5, 0.5) gets 12, 2 and 2, so the corners
    /// weigh 0.75, 0.125 and 0.125.
    /// </summary>
    private void Triangle(in DrawCommand cmd, Texels? texture, (int X0, int Y0, int X1, int Y1) clip,
        DrawVertex a, DrawVertex b, DrawVertex c)
    {
        var area = Edge(a, b, c.x, c.y);
        // A flat triangle covers nothing, and its area is the divisor of the weights below.
        if (area == 0) return;
        // Swapping two corners makes clockwise triangles counter-clockwise, so both windings are
        // drawn and the inside is where the edge values are positive. It must come before the edge
        // rules below are worked out.
        if (area < 0) { (b, c) = (c, b); area = -area; }

        // The start is inclusive and the end exclusive, for the clip as well as for the box.
        var x0 = Math.Max(clip.X0, (int)MathF.Floor(MathF.Min(a.x, MathF.Min(b.x, c.x))));
        var x1 = Math.Min(clip.X1, (int)MathF.Ceiling(MathF.Max(a.x, MathF.Max(b.x, c.x))));
        var y0 = Math.Max(clip.Y0, (int)MathF.Floor(MathF.Min(a.y, MathF.Min(b.y, c.y))));
        var y1 = Math.Min(clip.Y1, (int)MathF.Ceiling(MathF.Max(a.y, MathF.Max(b.y, c.y))));
        var tlA = TopLeft(b, c);
        var tlB = TopLeft(c, a);
        var tlC = TopLeft(a, b);

        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                // Each value belongs to the corner opposite its edge, and the three add up to the
                // area.
                var wa = Edge(b, c, px, py);
                var wb = Edge(c, a, px, py);
                var wc = Edge(a, b, px, py);
                if (!Inside(wa, tlA) || !Inside(wb, tlB) || !Inside(wc, tlC)) continue;
                Shade(cmd, texture, x, y, wa / area, wb / area, wc / area, a, b, c);
            }
        }
    }

    /// <summary>
    /// Mask commands touch the stencil and leave the colour alone; the rest do the opposite.
    /// </summary>
    private void Shade(in DrawCommand cmd, Texels? texture, int x, int y, float la, float lb, float lc,
        in DrawVertex a, in DrawVertex b, in DrawVertex c)
    {
        var p = y * Width + x;
        var u = la * a.u + lb * b.u + lc * c.u;
        var v = la * a.v + lb * b.v + lc * c.v;
        // Without a usable texture the texel is opaque white, so the vertex colour shows unchanged
        // and a mask covers its full shape.
        var texel = texture == null ? (1f, 1f, 1f, 1f) : Sample(texture, u, v);

        if (cmd.Kind == DrawKind.StencilPush || cmd.Kind == DrawKind.StencilPop)
        {
            if (texel.Item4 < MaskAlphaCutoff) return;
            // A push with reference 2 raises pixels at 1 to 2, and a pop with reference 2 lowers
            // them to 1. Pixels at another depth are left alone, which keeps a nested mask inside
            // its parent and lets overlapping triangles of one push count once.
            var expected = cmd.Kind == DrawKind.StencilPush ? cmd.StencilRef - 1 : cmd.StencilRef;
            if (_stencil[p] != expected) return;
            _stencil[p] = (byte)Math.Clamp(cmd.Kind == DrawKind.StencilPush ? expected + 1 : expected - 1, 0, 255);
            return;
        }

        var passes = cmd.Stencil switch
        {
            StencilTest.Equal => _stencil[p] == cmd.StencilRef,
            StencilTest.NotEqual => _stencil[p] != cmd.StencilRef,
            _ => true,
        };
        if (!passes) return;

        var r = (la * a.color.r + lb * b.color.r + lc * c.color.r) / 255f;
        var g = (la * a.color.g + lb * b.color.g + lc * c.color.g) / 255f;
        var bl = (la * a.color.b + lb * b.color.b + lc * c.color.b) / 255f;
        var al = (la * a.color.a + lb * b.color.a + lc * c.color.a) / 255f;
        // An alpha-only texture gives coverage; the colour then comes from the vertices.
        if (cmd.AlphaOnly) al *= texel.Item4;
        else { r *= texel.Item1; g *= texel.Item2; bl *= texel.Item3; al *= texel.Item4; }
        var gray = la * a.gray + lb * b.gray + lc * c.gray;
        if (gray > 0)
        {
            // The same weights as the window's shader.
            var luma = r * 0.299f + g * 0.587f + bl * 0.114f;
            // Moves each channel toward the luma by the grey amount: 1 makes pure red 0.299 in all
            // three, 0.5 goes half way.
            r += (luma - r) * gray;
            g += (luma - g) * gray;
            bl += (luma - bl) * gray;
        }
        Blend(p * 4, r, g, bl, Math.Clamp(al, 0f, 1f));
    }

    /// <summary>
    /// The incoming colour is not premultiplied, so it is scaled by its alpha here. White at 0.5
    /// over opaque black gives 128 in each colour channel and keeps alpha 255.
    /// </summary>
    private void Blend(int i, float r, float g, float b, float a)
    {
        var keep = 1f - a;
        _color[i] = ToByte(r * a + _color[i] / 255f * keep);
        _color[i + 1] = ToByte(g * a + _color[i + 1] / 255f * keep);
        _color[i + 2] = ToByte(b * a + _color[i + 2] / 255f * keep);
        _color[i + 3] = ToByte(a + _color[i + 3] / 255f * keep);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static (float, float, float, float) Sample(Texels texels, float u, float v)
    {
        var t = texels.Texture;
        var repeat = t.wrapMode == TextureWrapMode.Repeat;
        if (t.filterMode == FilterMode.Point)
            return Texel(texels, Wrap((int)MathF.Floor(u * t.width), t.width, repeat), Wrap((int)MathF.Floor(v * t.height), t.height, repeat));

        // Texel centres lie at half positions. With width 4, u = 0.5 gives 1.5, an even mix of
        // texels 1 and 2; u = 0 gives -0.5, so texel -1 goes through Wrap.
        var fx = u * t.width - 0.5f;
        var fy = v * t.height - 0.5f;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        var x0 = Wrap(ix, t.width, repeat);
        var x1 = Wrap(ix + 1, t.width, repeat);
        var y0 = Wrap(iy, t.height, repeat);
        var y1 = Wrap(iy + 1, t.height, repeat);
        var c00 = Texel(texels, x0, y0);
        var c10 = Texel(texels, x1, y0);
        var c01 = Texel(texels, x0, y1);
        var c11 = Texel(texels, x1, y1);
        return (Mix(c00.Item1, c10.Item1, c01.Item1, c11.Item1, tx, ty), Mix(c00.Item2, c10.Item2, c01.Item2, c11.Item2, tx, ty),
            Mix(c00.Item3, c10.Item3, c01.Item3, c11.Item3, tx, ty), Mix(c00.Item4, c10.Item4, c01.Item4, c11.Item4, tx, ty));
    }

    private static float Mix(float c00, float c10, float c01, float c11, float tx, float ty) =>
        (c00 * (1 - tx) + c10 * tx) * (1 - ty) + (c01 * (1 - tx) + c11 * tx) * ty;

    /// <summary>
    /// The remainder of a negative number is negative in C#, hence the second step: -1 of 4 becomes
    /// 3 when repeating, 0 when clamped.
    /// </summary>
    private static int Wrap(int i, int size, bool repeat) => repeat ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);

    // Texel at (x, y) counted from the bottom row; the pixels are stored top row first.
    private static (float, float, float, float) Texel(Texels texels, int x, int y)
    {
        var t = texels.Texture;
        var i = ((t.height - 1 - y) * t.width + x) * 4;
        var px = texels.Rgba;
        return (px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    /// <summary>
    /// Twice the signed area of the triangle from, to, point: positive when the point is left of
    /// the edge.
    /// </summary>
    private static float Edge(in DrawVertex from, in DrawVertex to, float x, float y) =>
        (to.x - from.x) * (y - from.y) - (to.y - from.y) * (x - from.x);

    // Pixels centred exactly on an edge belong to one triangle only: the one the edge is a left or top edge of.
    private static bool TopLeft(in DrawVertex from, in DrawVertex to)
    {
        // In a counter-clockwise triangle with y up, left edges run down and top edges run toward
        // smaller x. Neighbours walk a shared edge in opposite directions, so one of them claims
        // it and no pixel is blended twice or missed.
        var dy = to.y - from.y;
        return dy < 0 || (dy == 0 && to.x - from.x < 0);
    }

    private static bool Inside(float w, bool topLeft) => w > 0 || (w == 0 && topLeft);

    /// <summary>
    /// Draw has checked that the array holds width * height * 4 bytes; Texel indexes it on that
    /// basis.
    /// </summary>
    private sealed record Texels(Texture Texture, byte[] Rgba);
}
