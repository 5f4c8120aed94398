using Raylib_cs;

namespace StoryHost.Platform.Render;

/// <summary>A GL frame buffer with a colour texture and a depth-stencil buffer, for frames that are read back rather than shown.</summary>
internal sealed unsafe class GlOffscreenFrame : IDisposable
{
    private readonly uint _depthStencil;
    private readonly uint _colour;
    private bool _disposed;

    public GlOffscreenFrame(int width, int height)
    {
        Width = width;
        Height = height;
        Id = Rlgl.LoadFramebuffer();
        _colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(Id, _colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Gl.glBindFramebuffer(Gl.Framebuffer, Id);
        uint rb;
        Gl.glGenRenderbuffers(1, &rb);
        Gl.glBindRenderbuffer(Gl.Renderbuffer, rb);
        Gl.glRenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, width, height);
        Gl.glFramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, rb);
        var status = Gl.glCheckFramebufferStatus(Gl.Framebuffer);
        Gl.glBindFramebuffer(Gl.Framebuffer, 0);
        _depthStencil = rb;
        if (status != Gl.FramebufferComplete)
        {
            Dispose();
            throw new InvalidOperationException($"the offscreen frame is not usable (GL status 0x{status:X})");
        }
    }

    public uint Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Binds the frame buffer for drawing until <see cref="Unbind"/>.</summary>
    public void Bind() => Gl.glBindFramebuffer(Gl.Framebuffer, Id);

    public static void Unbind() => Gl.glBindFramebuffer(Gl.Framebuffer, 0);

    /// <summary>The pixels top row first, opaque, as PNG files hold them.</summary>
    public byte[] ReadTopDownRgba()
    {
        var data = (byte*)Rlgl.ReadTexturePixels(_colour, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) throw new IOException("could not read the frame back from the GPU");
        var rgba = new byte[Width * Height * 4];
        var stride = Width * 4;
        // GL keeps the bottom row first.
        for (var y = 0; y < Height; y++)
            new ReadOnlySpan<byte>(data + (long)y * stride, stride).CopyTo(rgba.AsSpan((Height - 1 - y) * stride, stride));
        Raylib.MemFree(data);
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return rgba;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadFramebuffer(Id); // also frees the colour texture
        var rb = _depthStencil;
        Gl.glDeleteRenderbuffers(1, &rb);
    }
}
