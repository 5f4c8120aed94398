/*
 * Keeps an image in memory as one flat byte array that can be read, painted, resized or replaced
 * by a decoded file. Resize and LoadImage replace the size and Pixels together, because the pixel
 * offsets are worked out from the size. SetPixel leaves Version alone, so call Apply after
 * painting; Resize and LoadImage raise it themselves.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Assets;

/// <summary>An image held as RGBA bytes, rows from the top.</summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;

    public Texture2D(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        Pixels = new byte[_width * _height * 4];
    }

    /// <summary>
    /// Keeps the caller's array without copying it, so later writes to that array show in this
    /// texture.
    /// </summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        _width = width;
        _height = height;
        Pixels = rgba;
    }

    public override int width => _width;
    public override int height => _height;

    /// <summary>RGBA, 4 bytes a pixel, top row first.</summary>
    public byte[] Pixels { get; private set; }

    internal override byte[] Rgba => Pixels;

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        // Points outside read the nearest edge pixel, whereas SetPixel ignores them.
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        var i = ((_height - 1 - y) * _width + x) * 4; // y up, as the engine reads pixels
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= _width || y >= _height) return;
        // Row 0 is the bottom one but is stored last: in a 2 by 3 image, (0, 0) starts at byte (2
        // * 2 + 0) * 4 = 16.
        var i = ((_height - 1 - y) * _width + x) * 4;
        var c32 = c.ToColor32();
        Pixels[i] = c32.r; Pixels[i + 1] = c32.g; Pixels[i + 2] = c32.b; Pixels[i + 3] = c32.a;
    }

    public void Resize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        Pixels = new byte[_width * _height * 4];
        Version++;
    }

    /// <summary>Decodes PNG or JPG bytes into this texture; false when they are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        var decoded = ImageCodec.Decode(data);
        if (decoded == null) return false;
        _width = decoded.Value.Width;
        _height = decoded.Value.Height;
        Pixels = decoded.Value.Rgba;
        Version++;
        return true;
    }

    /// <summary>
    /// One shared instance, so painting on it changes it for every user.
    /// </summary>
    public static Texture2D whiteTexture { get; } = Solid(Color.white);

    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(4, 4) { name = "white" };
        for (var y = 0; y < 4; y++) for (var x = 0; x < 4; x++) t.SetPixel(x, y, c);
        return t;
    }
}
