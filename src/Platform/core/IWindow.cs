namespace StoryHost.Platform.Core;

/// <summary>The desktop window a game plays in: what the player did to it (close, minimise, focus), its size and how
/// its pixels map to the device's.</summary>
public interface IWindow : IDisposable
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised.</summary>
    bool Minimised { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool Focused { get; }

    /// <summary>The drawable size in window pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>How window pixels map to the pixels of <paramref name="device"/>.</summary>
    ViewportMapping Viewport(App.DeviceProfile device);

    /// <summary>Sizes the window to <paramref name="scale"/> of the device size (0 fits the monitor) and centres it.</summary>
    void Fit(App.DeviceProfile device, float scale);

    /// <summary>Frames a second the window waits for; 0 draws as fast as it can.</summary>
    int TargetFps { set; }
}
