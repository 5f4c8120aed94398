using System.Runtime.InteropServices;

namespace StoryHost.Platform.Render;

/// <summary>
/// A connection to the X display held while raylib opens its window. It checks first that the display can be
/// reached (raylib's own failure path crashes the process), and while held it keeps a virtual X server from
/// resetting under raylib: Xvfb resets whenever its last client leaves, refusing connections for a moment.
/// </summary>
internal sealed class X11Display : IDisposable
{
    private const int Attempts = 20;
    private IntPtr _display;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    private X11Display(IntPtr display) => _display = display;

    /// <summary>Connects, retrying for about two seconds; throws with the reason when the display cannot be reached.</summary>
    public static X11Display Connect()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) throw new InvalidOperationException("there is no display (DISPLAY is unset)");
        try
        {
            for (var i = 0; i < Attempts; i++)
            {
                var display = XOpenDisplay(name);
                if (display != IntPtr.Zero) return new X11Display(display);
                Thread.Sleep(100);
            }
        }
        catch (DllNotFoundException) { return new X11Display(IntPtr.Zero); } // no Xlib to ask: let raylib try
        throw new InvalidOperationException($"the display {name} cannot be reached");
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
