using System.Runtime.InteropServices;

namespace StoryHost.Tests.Platform.Events;

/// <summary>Sends pointer moves and primary-button presses to a window through the X server, as a mouse would.</summary>
internal static class X11Pointer
{
    private const int ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6;
    private const long ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3, PointerMotionMask = 1 << 6;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte[] ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")] private static extern int XWarpPointer(IntPtr display, ulong src, ulong dest, int srcX, int srcY, uint srcWidth, uint srcHeight, int x, int y);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    /// <summary>
    /// Moves the real pointer over the window and clicks the primary button with no time between press and release,
    /// as a touchpad tap or a scripted click does: the window reads both in one go.
    /// </summary>
    public static void Tap(ulong window, int x, int y) => Fake(window, x, y, true, false);

    /// <summary>Presses (or releases) the real primary button over the window, as a mouse does.</summary>
    public static void Hold(ulong window, int x, int y, bool down) => Fake(window, x, y, down);

    private static void Fake(ulong window, int x, int y, params bool[] presses)
    {
        var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            XWarpPointer(display, 0, window, 0, 0, 0, 0, x, y);
            XFlush(display);
            foreach (var press in presses) XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    public static void Move(ulong window, int x, int y) => Send(window, MotionNotify, PointerMotionMask, x, y, 0);
    public static void Press(ulong window, int x, int y) => Send(window, ButtonPress, ButtonPressMask, x, y, 1);
    public static void Release(ulong window, int x, int y) => Send(window, ButtonRelease, ButtonReleaseMask, x, y, 1);

    private static void Send(ulong window, int type, long mask, int x, int y, uint button)
    {
        var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            // XMotionEvent and XButtonEvent share their layout on 64-bit Linux, inside the 192-byte XEvent union.
            var ev = new byte[192];
            BitConverter.GetBytes(type).CopyTo(ev, 0);
            BitConverter.GetBytes(1).CopyTo(ev, 16);               // send_event
            BitConverter.GetBytes(display.ToInt64()).CopyTo(ev, 24);
            BitConverter.GetBytes(window).CopyTo(ev, 32);
            BitConverter.GetBytes(x).CopyTo(ev, 64);
            BitConverter.GetBytes(y).CopyTo(ev, 68);
            BitConverter.GetBytes(button).CopyTo(ev, 84);          // button (is_hint 0 for a motion)
            BitConverter.GetBytes(1).CopyTo(ev, 88);               // same_screen
            XSendEvent(display, window, 0, mask, ev);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }
}
