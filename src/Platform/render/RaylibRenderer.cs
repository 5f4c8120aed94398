using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using RlColor = Raylib_cs.Color;

namespace StoryHost.Platform.Render;

/// <summary>
/// Draws the game in a real, resizable window. Each frame is played back straight into the window at the window's
/// resolution: the device frame is scaled to fit, centred, with bars on the spare sides. A screenshot plays the last
/// frame again into an offscreen frame of the device's size. F9 or Pause toggles the game's pause (shown over the
/// frame); F12 saves a screenshot into the data folder.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private static List<string>? _openingWarnings;
    private readonly GpuTextures _textures = new();
    private readonly GlFrameBatch _batch;
    private GlOffscreenFrame? _offscreen;
    private int _deviceWidth;
    private int _deviceHeight;
    private bool _pausedByKey;
    private bool _disposed;

    /// <summary>Opens the window; <paramref name="windowScale"/> is its starting size as a share of the device size (0 picks one that fits the monitor).</summary>
    public RaylibRenderer(string title, DeviceProfile device, float windowScale = 0, params IFrameDrawer[] drawers)
    {
        Drawers.AddRange(drawers);
        _deviceWidth = device.Width;
        _deviceHeight = device.Height;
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
            _batch = new GlFrameBatch();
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

    public ViewportMapping? Viewport => new ViewportMapping(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _deviceWidth, _deviceHeight);

    /// <summary>Frames a second the window waits for; 0 draws as fast as it can.</summary>
    public int TargetFps { set => Raylib.SetTargetFPS(Math.Max(0, value)); }

    /// <summary>GL textures held for the draw list apart from the shared atlas (for tests and diagnostics).</summary>
    public int UploadedTextureCount => _textures.Count;

    /// <summary>Indexed draws the last frame took (for tests and diagnostics).</summary>
    public int LastDrawCount => _batch.LastDrawCount;

    public void Render(Engine engine)
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F9) || Raylib.IsKeyPressed(KeyboardKey.Pause)) _pausedByKey = !_pausedByKey;
        var shoot = Raylib.IsKeyPressed(KeyboardKey.F12);

        _deviceWidth = engine.Device.Width;
        _deviceHeight = engine.Device.Height;
        List.FillFrame(engine, Drawers);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black); // the bars
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var f = new ViewportMapping(width, height, _deviceWidth, _deviceHeight).Frame;
        // Window rows count from the top, GL's from the bottom.
        var frame = PixelRect.Round(f.x, height - f.yMax, f.xMax, height - f.y);
        if (frame.Width > 0 && frame.Height > 0) _batch.Play(List, _textures, frame, _deviceWidth, _deviceHeight);
        Rlgl.Viewport(0, 0, width, height);
        if (_pausedByKey) DrawPausedBanner(f);
        Raylib.EndDrawing();
        _textures.EndFrame();
        if (shoot) SaveNumberedScreenshot(Path.Combine(engine.Environment.PersistentDataPath, "screenshots"));
    }

    // F12: the frame as the device shows it, into the next free "screenshot-N.png" of the folder.
    private void SaveNumberedScreenshot(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var n = 1;
            while (File.Exists(Path.Combine(folder, $"screenshot-{n}.png"))) n++;
            var path = Path.Combine(folder, $"screenshot-{n}.png");
            SaveScreenshot(path);
            Debug.Log($"screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"screenshot not saved: {e.Message}");
        }
    }

    // The last frame stays in view, dimmed, with how to go on.
    private static void DrawPausedBanner(Core.Numerics.Rect frame)
    {
        Raylib.DrawRectangle((int)frame.x, (int)frame.y, (int)frame.width, (int)frame.height, new RlColor(0, 0, 0, 150));
        const string text = "Paused - F9 to go on";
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
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Assets.ImageCodec.WritePng(path, _deviceWidth, _deviceHeight, _offscreen.ReadTopDownRgba());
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

    /// <summary>Resizes the window to <paramref name="windowScale"/> of the device size (0 fits the monitor).</summary>
    // Sized, then centred again: the window was placed for its opening size, and a wide one would hang off the screen.
    public void FitWindow(DeviceProfile device, float windowScale)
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _textures.Dispose();
        _offscreen?.Dispose();
        _batch.Dispose();
        Raylib.CloseWindow();
    }
}
