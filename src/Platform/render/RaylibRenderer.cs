using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using CoreColor = StoryHost.Platform.Core.Numerics.Color;
using RlColor = Raylib_cs.Color;

namespace StoryHost.Platform.Render;

/// <summary>
/// Draws the game in a real, resizable window. Each frame is played back at device resolution into an
/// offscreen frame with a stencil, then shown scaled to fit the window with bars on the spare sides.
/// F9 or Pause toggles the game's pause.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private const string MaskVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Masks write the stencil only where their texture is not transparent.
    private const string MaskFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { if (texture(texture0, fragTexCoord).a < 0.01) discard; finalColor = fragColor; }
        """;

    private static List<string>? _openingWarnings;
    private readonly GpuTextures _textures = new();
    private readonly Shader _maskShader;
    private RenderTexture2D _target;
    private uint _depthStencil;
    private bool _pausedByKey;
    private bool _disposed;

    /// <summary>Opens the window; <paramref name="windowScale"/> is its starting size as a share of the device size (0 picks one that fits the monitor).</summary>
    public RaylibRenderer(string title, DeviceProfile device, float windowScale = 0, params IFrameDrawer[] drawers)
    {
        Drawers.AddRange(drawers);
        using (X11Display.Connect())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnRaylibLog);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            _openingWarnings = new List<string>();
            Raylib.InitWindow(Math.Max(1, device.Width / 2), Math.Max(1, device.Height / 2), title);
            var warnings = string.Join("; ", _openingWarnings);
            _openingWarnings = null;
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("the window could not be opened" + (warnings.Length > 0 ? $" ({warnings})" : ""));
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
            FitWindow(device, windowScale);
            _maskShader = Raylib.LoadShaderFromMemory(MaskVertexShader, MaskFragmentShader);
            CreateTarget(device.Width, device.Height);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>Fill the draw list each frame after the engine's own drawer (its <see cref="IFrameDrawer"/> service, the UI).</summary>
    public List<IFrameDrawer> Drawers { get; } = new();

    /// <summary>The last frame's drawing.</summary>
    public DrawList List { get; } = new();

    public bool CloseRequested { get; private set; }

    public bool Suspended =>
        _pausedByKey || Raylib.IsWindowMinimized() || (!Raylib.IsWindowFocused() && !Application.runInBackground);

    public ViewportMapping? Viewport => new ViewportMapping(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _target.Texture.Width, _target.Texture.Height);

    /// <summary>Frames a second the window waits for; 0 draws as fast as it can.</summary>
    public int TargetFps { set => Raylib.SetTargetFPS(Math.Max(0, value)); }

    /// <summary>GL textures held for the draw list (for tests and diagnostics).</summary>
    public int UploadedTextureCount => _textures.Count;

    public void Render(Engine engine)
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F9) || Raylib.IsKeyPressed(KeyboardKey.Pause)) _pausedByKey = !_pausedByKey;

        var device = engine.Device;
        if (device.Width != _target.Texture.Width || device.Height != _target.Texture.Height)
        {
            DestroyTarget();
            CreateTarget(device.Width, device.Height);
        }

        List.Clear();
        engine.FindService<IFrameDrawer>()?.Fill(engine, List);
        foreach (var d in Drawers) d.Fill(engine, List);
        DrawOffscreen();
        _textures.EndFrame();
        Present();
    }

    public void SaveScreenshot(string path)
    {
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        var data = (byte*)Rlgl.ReadTexturePixels(_target.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) throw new IOException("could not read the frame back from the GPU");
        var rgba = new byte[w * h * 4];
        var stride = w * 4;
        // GL keeps the bottom row first; PNG wants the top row first.
        for (var y = 0; y < h; y++)
            new ReadOnlySpan<byte>(data + (long)y * stride, stride).CopyTo(rgba.AsSpan((h - 1 - y) * stride, stride));
        Raylib.MemFree(data);
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        Assets.ImageCodec.WritePng(path, w, h, rgba);
    }

    // raylib's own messages go to the engine log, so a failing window says why.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            if (level < (int)TraceLogLevel.Warning) return;
            _openingWarnings?.Add(message);
            Debug.LogWarning("raylib: " + message);
        }
        catch (Exception) { /* never let an exception cross into native code */ }
    }

    // Sized, then centred again: the window was placed for its opening size, and a wide one would hang off the screen.
    private static void FitWindow(DeviceProfile device, float windowScale)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var scale = windowScale;
        if (scale <= 0)
            scale = mw > 0 && mh > 0 ? MathF.Min(1f, MathF.Min(mw * 0.9f / device.Width, mh * 0.9f / device.Height)) : 0.5f;
        var width = Math.Max(1, (int)(device.Width * scale));
        var height = Math.Max(1, (int)(device.Height * scale));
        Raylib.SetWindowSize(width, height);
        if (mw <= 0 || mh <= 0) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - width) / 2), (int)origin.Y + Math.Max(0, (mh - height) / 2));
    }

    private void CreateTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Gl.glBindFramebuffer(Gl.Framebuffer, fbo);
        uint rb;
        Gl.glGenRenderbuffers(1, &rb);
        Gl.glBindRenderbuffer(Gl.Renderbuffer, rb);
        Gl.glRenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, width, height);
        Gl.glFramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, rb);
        var status = Gl.glCheckFramebufferStatus(Gl.Framebuffer);
        Gl.glBindFramebuffer(Gl.Framebuffer, 0);
        if (status != Gl.FramebufferComplete) throw new InvalidOperationException($"the offscreen frame is not usable (GL status 0x{status:X})");
        _depthStencil = rb;
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private void DestroyTarget()
    {
        Rlgl.UnloadFramebuffer(_target.Id); // also frees the colour texture
        var rb = _depthStencil;
        Gl.glDeleteRenderbuffers(1, &rb);
        _depthStencil = 0;
    }

    private void DrawOffscreen()
    {
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        Raylib.BeginTextureMode(_target);
        // The draw list is y up from the bottom-left, like GL itself.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, 0, h, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);

        Raylib.ClearBackground(ToRl(List.ClearColor));
        Gl.glStencilMask(0xFF);
        Gl.glClearStencil(0);
        Gl.glClear(Gl.StencilBufferBit);
        Gl.glEnable(Gl.StencilTest);

        var vertices = List.Vertices;
        var indices = List.Indices;
        foreach (var cmd in List.Commands)
        {
            Rlgl.DrawRenderBatchActive(); // GL state below applies to what follows only
            switch (cmd.Kind)
            {
                case DrawKind.Scissor:
                    SetScissor(cmd.Clip);
                    continue;
                case DrawKind.Mesh:
                    Gl.glStencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
                    Gl.glStencilFunc(cmd.Stencil switch
                    {
                        StencilTest.Equal => Gl.Equal,
                        StencilTest.NotEqual => Gl.NotEqual,
                        _ => Gl.Always,
                    }, cmd.StencilRef, 0xFF);
                    Triangles(cmd, vertices, indices);
                    break;
                default:
                    var push = cmd.Kind == DrawKind.StencilPush;
                    Gl.glStencilFunc(Gl.Equal, push ? cmd.StencilRef - 1 : cmd.StencilRef, 0xFF);
                    Gl.glStencilOp(Gl.Keep, Gl.Keep, push ? Gl.Incr : Gl.Decr);
                    Rlgl.ColorMask(false, false, false, false);
                    Raylib.BeginShaderMode(_maskShader);
                    Triangles(cmd, vertices, indices);
                    Raylib.EndShaderMode();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Gl.glDisable(Gl.StencilTest);
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    private static void SetScissor(Rect? clip)
    {
        if (clip is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        var x0 = (int)MathF.Round(r.xMin);
        var y0 = (int)MathF.Round(r.yMin);
        Rlgl.Scissor(x0, y0, Math.Max(0, (int)MathF.Round(r.xMax) - x0), Math.Max(0, (int)MathF.Round(r.yMax) - y0));
    }

    private void Triangles(in DrawCommand cmd, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        var id = _textures.Get(cmd.Texture, cmd.AlphaOnly && cmd.Kind == DrawKind.Mesh);
        // Begin first: starting a draw of a new mode resets its texture. Each command starts on an empty batch.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        for (var k = 0; k + 2 < cmd.IndexCount; k += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            for (var j = 0; j < 3; j++)
            {
                var v = vertices[indices[cmd.FirstIndex + k + j]];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.u, 1f - v.v); // textures are uploaded top row first
                Rlgl.Vertex2f(v.x, v.y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Present()
    {
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        var frame = new ViewportMapping(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), w, h).Frame;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(frame.x, frame.y, frame.width, frame.height),
            System.Numerics.Vector2.Zero, 0, RlColor.White);
        Raylib.EndDrawing();
    }

    private static RlColor ToRl(CoreColor c)
    {
        var c32 = c.ToColor32();
        return new RlColor(c32.r, c32.g, c32.b, c32.a);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _textures.Dispose();
        Raylib.UnloadShader(_maskShader);
        DestroyTarget();
        Raylib.CloseWindow();
    }
}
