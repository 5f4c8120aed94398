using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>The vertex layouts of images: plain quads, nine slices, tiles and partial fills.</summary>
internal static class ImageMesh
{
    private const int MaxTiles = 16384;

    public static void Quad(VertexHelper vh, Rect r, Rect uv, Color color) =>
        AddQuad(vh, r.xMin, r.yMin, r.xMax, r.yMax, uv.xMin, uv.yMin, uv.xMax, uv.yMax, color);

    /// <summary>Nine quads: fixed corners, edges stretched one way, the centre both ways (left out when not filled).</summary>
    public static void Sliced(VertexHelper vh, Rect r, Rect uv, Vector4 border, Vector4 spriteBorder, Rect spriteRect, bool fillCenter, Color color)
    {
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + border.x, r.xMax - border.z, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + border.y, r.yMax - border.w, r.yMax };
        var sw = spriteRect.width > 0 ? spriteRect.width : 1;
        var sh = spriteRect.height > 0 ? spriteRect.height : 1;
        Span<float> us = stackalloc float[]
        {
            uv.xMin, uv.xMin + uv.width * spriteBorder.x / sw, uv.xMax - uv.width * spriteBorder.z / sw, uv.xMax,
        };
        Span<float> vs = stackalloc float[]
        {
            uv.yMin, uv.yMin + uv.height * spriteBorder.y / sh, uv.yMax - uv.height * spriteBorder.w / sh, uv.yMax,
        };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                AddQuad(vh, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], color);
            }
    }

    /// <summary>Repeats the sprite from the bottom-left corner; the last row and column are cut to fit.</summary>
    public static void Tiled(VertexHelper vh, Rect r, Rect uv, Vector2 tile, Color color)
    {
        if (tile.x <= 0 || tile.y <= 0 || r.width <= 0 || r.height <= 0) { Quad(vh, r, uv, color); return; }
        var nx = (int)MathF.Ceiling(r.width / tile.x);
        var ny = (int)MathF.Ceiling(r.height / tile.y);
        if ((long)nx * ny > MaxTiles)
        {
            // Too many tiles for one mesh: grow them evenly until they fit.
            var k = MathF.Sqrt((float)nx * ny / MaxTiles);
            tile *= k;
            nx = (int)MathF.Ceiling(r.width / tile.x);
            ny = (int)MathF.Ceiling(r.height / tile.y);
        }
        for (var j = 0; j < ny; j++)
        {
            var y0 = r.yMin + j * tile.y;
            var y1 = MathF.Min(y0 + tile.y, r.yMax);
            var v1 = uv.yMin + uv.height * (y1 - y0) / tile.y;
            for (var i = 0; i < nx; i++)
            {
                var x0 = r.xMin + i * tile.x;
                var x1 = MathF.Min(x0 + tile.x, r.xMax);
                var u1 = uv.xMin + uv.width * (x1 - x0) / tile.x;
                AddQuad(vh, x0, y0, x1, y1, uv.xMin, uv.yMin, u1, v1, color);
            }
        }
    }

    /// <summary>
    /// A partial fill. Linear fills are one shortened quad. Radial fills are made of pieces, each a quad swept from one
    /// edge towards the other about a corner: one piece for 90°, two for 180°, four for 360°; empty pieces are left out.
    /// </summary>
    public static void Filled(VertexHelper vh, Rect r, Rect uv, Image.FillMethod method, float amount, int origin, bool clockwise, Color color)
    {
        if (amount <= 0.001f) return;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                {
                    var w = r.width * amount;
                    var x0 = origin == 1 ? r.xMax - w : r.xMin;
                    var u0 = origin == 1 ? uv.xMax - uv.width * amount : uv.xMin;
                    AddQuad(vh, x0, r.yMin, x0 + w, r.yMax, u0, uv.yMin, u0 + uv.width * amount, uv.yMax, color);
                    return;
                }
            case Image.FillMethod.Vertical:
                {
                    var h = r.height * amount;
                    var y0 = origin == 1 ? r.yMax - h : r.yMin;
                    var v0 = origin == 1 ? uv.yMax - uv.height * amount : uv.yMin;
                    AddQuad(vh, r.xMin, y0, r.xMax, y0 + h, uv.xMin, v0, uv.xMax, v0 + uv.height * amount, color);
                    return;
                }
            case Image.FillMethod.Radial90:
                {
                    // Corners clockwise: bottom-left, top-left, top-right, bottom-right.
                    var o = ((origin % 4) + 4) % 4;
                    var corner = Corner(r, o);
                    var next = Corner(r, (o + 1) % 4);
                    var prev = Corner(r, (o + 3) % 4);
                    var (a, b) = clockwise ? (next - corner, prev - corner) : (prev - corner, next - corner);
                    Piece(vh, r, uv, corner, a, b, amount, color);
                    return;
                }
            case Image.FillMethod.Radial180:
                {
                    var o = ((origin % 4) + 4) % 4;
                    // Pivot at the middle of the origin edge; "out" runs along that edge, "up" into the rectangle.
                    Vector2 centre, half, up;
                    switch (o)
                    {
                        case 0: centre = new(r.center.x, r.yMin); half = new(r.width / 2, 0); up = new(0, r.height); break;
                        case 1: centre = new(r.xMin, r.center.y); half = new(0, -r.height / 2); up = new(r.width, 0); break;
                        case 2: centre = new(r.center.x, r.yMax); half = new(-r.width / 2, 0); up = new(0, -r.height); break;
                        default: centre = new(r.xMax, r.center.y); half = new(0, r.height / 2); up = new(-r.width, 0); break;
                    }
                    // Clockwise starts on the side a clockwise turn sweeps from.
                    var start = clockwise ? -half : half;
                    Piece(vh, r, uv, centre, start, up, amount * 2, color);
                    Piece(vh, r, uv, centre, up, -start, amount * 2 - 1, color);
                    return;
                }
            default:
                {
                    var o = ((origin % 4) + 4) % 4;
                    var c = r.center;
                    var hx = r.width / 2;
                    var hy = r.height / 2;
                    // Directions clockwise from the bottom: down, left, up, right.
                    Span<Vector2> dirs = stackalloc Vector2[] { new(0, -hy), new(-hx, 0), new(0, hy), new(hx, 0) };
                    var first = o switch { 0 => 0, 1 => 3, 2 => 2, _ => 1 };
                    for (var k = 0; k < 4; k++)
                    {
                        var step = clockwise ? k : -k;
                        var d0 = dirs[(((first + step) % 4) + 4) % 4];
                        var d1 = dirs[(((first + step + (clockwise ? 1 : -1)) % 4) + 4) % 4];
                        Piece(vh, r, uv, c, d0, d1, amount * 4 - k, color);
                    }
                    return;
                }
        }
    }

    private static Vector2 Corner(Rect r, int i) => i switch
    {
        0 => new(r.xMin, r.yMin),
        1 => new(r.xMin, r.yMax),
        2 => new(r.xMax, r.yMax),
        _ => new(r.xMax, r.yMin),
    };

    // The parallelogram origin + u·a + v·b (u, v in 0..1) filled from the a side by the angle amount × 90°,
    // measured in the piece's own unit square. Always four vertices, two triangles.
    private static void Piece(VertexHelper vh, Rect r, Rect uv, Vector2 origin, Vector2 a, Vector2 b, float amount, Color color)
    {
        if (amount <= 0.001f) return;
        amount = MathF.Min(amount, 1f);
        Span<Vector2> unit = stackalloc Vector2[4];
        unit[0] = new(0, 0);
        unit[1] = new(1, 0);
        if (amount >= 1f) { unit[2] = new(1, 1); unit[3] = new(0, 1); }
        else
        {
            var angle = amount * MathF.PI / 2;
            if (angle <= MathF.PI / 4) { unit[2] = new(1, MathF.Tan(angle)); unit[3] = unit[2]; }
            else { unit[2] = new(1, 1); unit[3] = new(MathF.Tan(MathF.PI / 2 - angle), 1); }
        }
        var start = vh.currentVertCount;
        Color32 c = color;
        foreach (var p in unit)
        {
            var pos = origin + a * p.x + b * p.y;
            vh.AddVert(new Vector3(pos.x, pos.y), c, UvAt(r, uv, pos));
        }
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    private static Vector2 UvAt(Rect r, Rect uv, Vector2 p) => new(
        uv.xMin + (r.width != 0 ? (p.x - r.xMin) / r.width : 0) * uv.width,
        uv.yMin + (r.height != 0 ? (p.y - r.yMin) / r.height : 0) * uv.height);

    public static void AddQuad(VertexHelper vh, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        var start = vh.currentVertCount;
        Color32 c = color;
        vh.AddVert(new Vector3(x0, y0), c, new Vector2(u0, v0));
        vh.AddVert(new Vector3(x0, y1), c, new Vector2(u0, v1));
        vh.AddVert(new Vector3(x1, y1), c, new Vector2(u1, v1));
        vh.AddVert(new Vector3(x1, y0), c, new Vector2(u1, v0));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
