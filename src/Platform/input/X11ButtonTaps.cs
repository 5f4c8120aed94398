using System.Runtime.InteropServices;

namespace StoryHost.Platform.Input;

/// <summary>
/// Hears the X server's raw button presses and releases on a connection of its own, so that a click whose press
/// and release reach the window between two frames (a touchpad tap, a scripted click) is not lost: the window's
/// toolkit only keeps the button's latest state. Without an X display or the input extension it hears nothing.
/// </summary>
internal sealed class X11ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    // X numbers the buttons 1 left, 2 middle, 3 right; ours are 0 primary, 1 secondary, 2 middle.
    private static readonly int[] _fromX = [-1, 0, 2, 1];

    private readonly IntPtr _display;
    private readonly int _opcode;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, ulong window, ref EventMask masks, int count);

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the display of DISPLAY; null where there is none or it lacks raw input events.</summary>
    public static X11ButtonTaps? Open()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 1; // raw events of master devices need 2.1
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major * 10 + minor < 21)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = new byte[4];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = bits.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            }
            finally { handle.Free(); }
            XFlush(display);
            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Hands each raw press (true) and release (false) that arrived since the last call to <paramref name="heard"/>, in order, with our button number.</summary>
    public void Drain(Action<int, bool> heard)
    {
        var ev = Marshal.AllocHGlobal(192); // the XEvent union
        try
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                // XGenericEventCookie on 64-bit Linux: type at 0, extension at 32, evtype at 36, data at 48.
                if (Marshal.ReadInt32(ev, 0) != GenericEvent || Marshal.ReadInt32(ev, 32) != _opcode) continue;
                if (XGetEventData(_display, ev) == 0) continue;
                try
                {
                    var type = Marshal.ReadInt32(ev, 36);
                    var detail = Marshal.ReadInt32(Marshal.ReadIntPtr(ev, 48), 56); // XIRawEvent.detail: the X button number
                    if (detail > 0 && detail < _fromX.Length && type is RawButtonPress or RawButtonRelease)
                        heard(_fromX[detail], type == RawButtonPress);
                }
                finally { XFreeEventData(_display, ev); }
            }
        }
        finally { Marshal.FreeHGlobal(ev); }
    }

    public void Dispose() => XCloseDisplay(_display);
}
