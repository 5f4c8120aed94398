using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Core.App;

/// <summary>The simulated device screen: pixel size, orientation and safe area (y up, from the bottom-left).</summary>
public sealed record DeviceProfile(string Name, int Width, int Height, ScreenOrientation Orientation, Rect SafeArea, float Dpi = 420)
{
    public static readonly DeviceProfile Phone = new("phone", 1080, 1920, ScreenOrientation.Portrait, new Rect(0, 0, 1080, 1920));

    /// <summary>A tall phone with an 80-pixel notch at the top.</summary>
    public static readonly DeviceProfile Notch = new("notch", 1080, 2400, ScreenOrientation.Portrait, new Rect(0, 0, 1080, 2320));

    public static readonly DeviceProfile Landscape = new("landscape", 1920, 1080, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 1920, 1080));

    public static IReadOnlyList<DeviceProfile> All { get; } = new[] { Phone, Notch, Landscape };

    public static DeviceProfile? Named(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}
