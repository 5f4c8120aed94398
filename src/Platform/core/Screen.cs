/*
 * Reads the current engine's DeviceProfile on each access and stores nothing, so values follow a
 * change of engine or device. Only sleepTimeout can be set, and it lives in Application.State
 * instead of the profile.
 */
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Core;

/// <summary>The device screen of the current engine.</summary>
public static class Screen
{
    private static DeviceProfile P => Engine.Current.Device;

    public static int width => P.Width;
    public static int height => P.Height;
    public static Rect safeArea => P.SafeArea;
    public static float dpi => P.Dpi;
    public static ScreenOrientation orientation => P.Orientation;

    /// <summary>SleepTimeout.NeverSleep (-1) keeps the screen on.</summary>
    public static int sleepTimeout { get => Application.State.SleepTimeout; set => Application.State.SleepTimeout = value; }
}
