/*
 * Talks to the X server through libX11 to find a window by its title and post synthetic key events
 * to it. A test first calls FindWindow, then passes the id it returns to Send, once with press
 * true and once with false for a full keystroke. The two calls share no connection: both open the
 * display named by DISPLAY, throw if that fails, and close it in a finally block. Window ids
 * belong to the server, so an id outlives the connection that found it.
 */
using System.Runtime.InteropServices;

namespace StoryHost.Tests.Platform.Render;

/// <summary>Sends key events to a window through the X server, as a keyboard would.</summary>
internal static class X11Keys
{
    private const int KeyPress = 2;
    private const int KeyRelease = 3;
    private const long KeyPressMask = 1, KeyReleaseMask = 2;
    /// <summary>
    /// Keysyms, not keycodes: Send has the server's keyboard map translate them.
    /// </summary>
    public const ulong F9 = 0xFFC6;
    public const ulong F12 = 0xFFC9;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte[] ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, ulong w, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);

    /// <summary>The top-level window with this title (without a window manager they are children of the root).</summary>
    public static ulong FindWindow(string title)
    {
        var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    // The child list is a native array of window ids, each a C unsigned long of 8
                    // bytes on 64-bit Linux, so child 3 is read at byte 24.
                    var w = (ulong)Marshal.ReadInt64(children, i * 8);
                    // A window without a name is passed over rather than treated as an error.
                    if (XFetchName(display, w, out var name) == 0 || name == IntPtr.Zero) continue;
                    var found = Marshal.PtrToStringUTF8(name) == title;
                    XFree(name);
                    // Returning here still runs both finally blocks, so the child list is freed
                    // and the display closed.
                    if (found) return w;
                }
            }
            finally { if (children != IntPtr.Zero) XFree(children); }
        }
        finally { XCloseDisplay(display); }
        throw new InvalidOperationException($"no window titled {title}");
    }

    public static void Send(ulong window, ulong keysym, bool press)
    {
        var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            // XKeyEvent on 64-bit Linux, inside the 192-byte XEvent union.
            var ev = new byte[192];
            BitConverter.GetBytes(press ? KeyPress : KeyRelease).CopyTo(ev, 0);
            BitConverter.GetBytes(1).CopyTo(ev, 16);               // send_event
            BitConverter.GetBytes(display.ToInt64()).CopyTo(ev, 24);
            BitConverter.GetBytes(window).CopyTo(ev, 32);
            BitConverter.GetBytes(1).CopyTo(ev, 88);               // same_screen
            // The event carries a keycode, so the keysym is looked up on this connection first.
            BitConverter.GetBytes((uint)XKeysymToKeycode(display, keysym)).CopyTo(ev, 84);
            XSendEvent(display, window, 0, press ? KeyPressMask : KeyReleaseMask, ev);
            // XSendEvent leaves its request in the client-side buffer; the flush writes it out to
            // the server.
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }
}
