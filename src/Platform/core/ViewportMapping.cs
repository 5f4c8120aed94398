using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Core;

/// <summary>
/// Where the device frame sits inside the window: scaled uniformly to fit and centred, with bars on the
/// remaining sides. Window pixels have their origin top-left with y down; device pixels bottom-left with y up.
/// </summary>
public readonly record struct ViewportMapping(int WindowWidth, int WindowHeight, int DeviceWidth, int DeviceHeight)
{
    /// <summary>Window pixels per device pixel.</summary>
    public float Scale => DeviceWidth <= 0 || DeviceHeight <= 0 || WindowWidth <= 0 || WindowHeight <= 0
        ? 0f
        : MathF.Min((float)WindowWidth / DeviceWidth, (float)WindowHeight / DeviceHeight);

    /// <summary>The device frame in window pixels (top-left origin).</summary>
    public Rect Frame
    {
        get
        {
            var s = Scale;
            var w = DeviceWidth * s;
            var h = DeviceHeight * s;
            return new Rect((WindowWidth - w) / 2f, (WindowHeight - h) / 2f, w, h);
        }
    }

    /// <summary>Maps a window pixel position to device pixels; points on the bars map outside 0..size.</summary>
    public Vector2 WindowToDevice(Vector2 window)
    {
        var s = Scale;
        if (s <= 0) return Vector2.zero;
        var f = Frame;
        return new Vector2((window.x - f.x) / s, DeviceHeight - (window.y - f.y) / s);
    }

    public Vector2 DeviceToWindow(Vector2 device)
    {
        var s = Scale;
        var f = Frame;
        return new Vector2(f.x + device.x * s, f.y + (DeviceHeight - device.y) * s);
    }

    /// <summary>True when the window position falls on the device frame rather than on a bar.</summary>
    public bool Contains(Vector2 window)
    {
        var f = Frame;
        return Scale > 0 && window.x >= f.x && window.y >= f.y && window.x < f.x + f.width && window.y < f.y + f.height;
    }
}
