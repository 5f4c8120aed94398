namespace StoryHost.Platform.Assets;

/// <summary>
/// An image that code draws into on the CPU (video frames, camera views): RGBA bytes, rows from the top, like
/// <see cref="Texture2D"/>. Writers call <see cref="MarkChanged"/> so the renderer uploads the new pixels.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;

    public RenderTexture(int width, int height, int depth = 0)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        this.depth = depth;
        Pixels = new byte[_width * _height * 4];
    }

    public override int width => _width;
    public override int height => _height;
    public int depth { get; }

    /// <summary>RGBA, 4 bytes a pixel, top row first.</summary>
    public byte[] Pixels { get; private set; }

    internal override byte[] Rgba => Pixels;

    public bool IsCreated() => !IsDestroyed;
    public bool Create() => true;
    public void Release() { }

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Copies a whole frame of RGBA bytes (same size) into the texture.</summary>
    public void Write(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Pixels.Length) throw new ArgumentException("frame does not match the texture size", nameof(rgba));
        rgba.CopyTo(Pixels);
        Version++;
    }

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Resize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        Pixels = new byte[_width * _height * 4];
        Version++;
    }
}
