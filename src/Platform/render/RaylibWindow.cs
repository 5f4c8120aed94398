using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;

namespace StoryHost.Platform.Render;

/// <summary>The one real, resizable desktop window of the process, with its GL context; raylib's messages go to the
/// engine log, so a window that fails to open says why.</summary>
public sealed unsafe class RaylibWindow : IWindow
{
    private static List<string>? _openingWarnings;
    private bool _disposed;
    private double _frameSeconds;
    private double _frameStart;

    /// <summary>Opens the window; <paramref name="windowScale"/> is its starting size as a share of the device size (0 picks one that fits the monitor).
    /// Throws <see cref="InvalidOperationException"/> when no window can be opened.</summary>
    public RaylibWindow(string title, DeviceProfile device, float windowScale = 0)
    {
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
            Fit(device, windowScale);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Minimised => Raylib.IsWindowMinimized();

    public bool Focused => Raylib.IsWindowFocused();

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The drawable size in framebuffer pixels (larger than <see cref="Size"/> on a high-density display).</summary>
    public (int Width, int Height) RenderSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public ViewportMapping Viewport(DeviceProfile device) =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), device.Width, device.Height);

    public int TargetFps
    {
        set
        {
            Raylib.SetTargetFPS(Math.Max(0, value));
            _frameSeconds = value > 0 ? 1.0 / value : 0;
        }
    }

    /// <summary>
    /// Ends a frame as raylib's own end of drawing does (the batch drawn, the buffers swapped, the frame held to the
    /// target rate, the window's events polled), without the screenshot raylib saves into the working folder on F12:
    /// F12 is the developer's key, which saves into the data folder.
    /// </summary>
    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        if (_frameSeconds > 0)
        {
            // pacing against the wall clock, as raylib does: no game time is read here
            var spent = Raylib.GetTime() - _frameStart;
            if (spent < _frameSeconds) Raylib.WaitTime(_frameSeconds - spent);
        }
        _frameStart = Raylib.GetTime();
        Raylib.PollInputEvents();
    }

    // Sized, then centred again: the window was placed for its opening size, and a wide one would hang off the screen.
    public void Fit(DeviceProfile device, float scale)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (scale <= 0)
            scale = mw > 0 && mh > 0 ? MathF.Min(1f, MathF.Min(mw * 0.9f / device.Width, mh * 0.9f / device.Height)) : 0.5f;
        var width = Math.Max(1, (int)(device.Width * scale));
        var height = Math.Max(1, (int)(device.Height * scale));
        Raylib.SetWindowSize(width, height);
        if (mw <= 0 || mh <= 0) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - width) / 2), (int)origin.Y + Math.Max(0, (mh - height) / 2));
    }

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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.CloseWindow();
    }
}
