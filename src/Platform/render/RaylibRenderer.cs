using Raylib_cs;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using RlColor = Raylib_cs.Color;

namespace StoryHost.Platform.Render;

/// <summary>
/// Draws the game into a <see cref="RaylibWindow"/>. Each frame is played back straight into the window at the window's
/// resolution: the device frame is scaled to fit, centred, with bars on the spare sides. A screenshot plays the last
/// frame again into an offscreen frame of the device's size. While the program holds the game paused, its note shows
/// over the dimmed frame.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly GpuTextures _textures = new();
    private readonly GlFrameBatch _batch;
    private readonly RaylibWindow _window;
    private readonly bool _ownsWindow;
    private GlOffscreenFrame? _offscreen;
    private int _deviceWidth;
    private int _deviceHeight;
    private bool _disposed;

    /// <summary>Draws into <paramref name="window"/>, whose GL context it uses; the window stays the caller's.</summary>
    public RaylibRenderer(RaylibWindow window, params IFrameDrawer[] drawers)
        : this(window, false, drawers) { }

    /// <summary>Opens a window of its own (closed with the renderer); see <see cref="RaylibWindow"/>.</summary>
    public RaylibRenderer(string title, DeviceProfile device, float windowScale = 0, params IFrameDrawer[] drawers)
        : this(new RaylibWindow(title, device, windowScale), true, drawers) { }

    private RaylibRenderer(RaylibWindow window, bool ownsWindow, IFrameDrawer[] drawers)
    {
        _window = window;
        _ownsWindow = ownsWindow;
        Drawers.AddRange(drawers);
        try { _batch = new GlFrameBatch(); }
        catch
        {
            if (ownsWindow) window.Dispose();
            throw;
        }
    }

    /// <summary>The window drawn into.</summary>
    public RaylibWindow Window => _window;

    /// <summary>Fill the draw list each frame after the engine's own drawer (its <see cref="IFrameDrawer"/> service, the UI).</summary>
    public List<IFrameDrawer> Drawers { get; } = new();

    /// <summary>The last frame's drawing.</summary>
    public DrawList List { get; } = new();

    /// <summary>GL textures held for the draw list apart from the shared atlas (for tests and diagnostics).</summary>
    public int UploadedTextureCount => _textures.Count;

    /// <summary>Indexed draws the last frame took (for tests and diagnostics).</summary>
    public int LastDrawCount => _batch.LastDrawCount;

    public void Render(Engine engine)
    {
        _deviceWidth = engine.Device.Width;
        _deviceHeight = engine.Device.Height;
        List.FillFrame(engine, Drawers);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black); // the bars
        var (width, height) = _window.RenderSize;
        var f = new ViewportMapping(width, height, _deviceWidth, _deviceHeight).Frame;
        // Window rows count from the top, GL's from the bottom.
        var frame = PixelRect.Round(f.x, height - f.yMax, f.xMax, height - f.y);
        if (frame.Width > 0 && frame.Height > 0) _batch.Play(List, _textures, frame, _deviceWidth, _deviceHeight);
        Rlgl.Viewport(0, 0, width, height);
        if (engine.PauseNote is { } note) DrawPausedBanner(f, note);
        _window.EndFrame();
        _textures.EndFrame();
    }

    // The last frame stays in view, dimmed, with how to go on.
    private static void DrawPausedBanner(Core.Numerics.Rect frame, string text)
    {
        Raylib.DrawRectangle((int)frame.x, (int)frame.y, (int)frame.width, (int)frame.height, new RlColor(0, 0, 0, 150));
        var size = Math.Max(16, (int)(frame.width / 16));
        var width = Raylib.MeasureText(text, size);
        var y = (int)(frame.y + frame.height / 2 - size / 2);
        Raylib.DrawRectangle((int)frame.x, y - size / 2, (int)frame.width, size * 2, new RlColor(20, 20, 30, 220));
        Raylib.DrawText(text, (int)(frame.x + (frame.width - width) / 2), y, size, RlColor.White);
    }

    /// <summary>Saves the last frame at the device's size, drawn again offscreen.</summary>
    public void SaveScreenshot(string path)
    {
        if (_offscreen is not { } o || o.Width != _deviceWidth || o.Height != _deviceHeight)
        {
            _offscreen?.Dispose();
            _offscreen = new GlOffscreenFrame(_deviceWidth, _deviceHeight);
        }
        _offscreen.Bind();
        _batch.Play(List, _textures, new PixelRect(0, 0, _deviceWidth, _deviceHeight), _deviceWidth, _deviceHeight);
        GlOffscreenFrame.Unbind();
        var (width, height) = _window.RenderSize;
        Rlgl.Viewport(0, 0, width, height);
        Assets.ImageCodec.WritePng(path, _deviceWidth, _deviceHeight, _offscreen.ReadTopDownRgba());
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _textures.Dispose();
        _offscreen?.Dispose();
        _batch.Dispose();
        if (_ownsWindow) _window.Dispose();
    }
}
