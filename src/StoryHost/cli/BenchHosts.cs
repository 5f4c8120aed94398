using StoryHost.Host;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Timing;

namespace StoryHost.Cli;

/// <summary>The hosts the bench's cases play on: no content, a hand-stepped clock, no developer tools, and a window
/// that draws as fast as it can (or none).</summary>
public static class BenchHosts
{
    private static readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "storyhost-bench");

    /// <summary>A host without a window for <paramref name="device"/>.</summary>
    public static GameHost Headless(DeviceProfile device) => new(Options(device, headless: true));

    /// <summary>A host with the window of the process for <paramref name="device"/>, at half the device's size.
    /// Throws <see cref="Settings.UserError"/> when no window can be opened.</summary>
    public static GameHost Windowed(DeviceProfile device, IClock? clock = null)
    {
        var host = new GameHost(Options(device, headless: false) with { Clock = clock ?? new ManualClock() });
        host.Window!.TargetFps = 0;
        return host;
    }

    private static HostOptions Options(DeviceProfile device, bool headless) => new()
    {
        Content = null,
        DataFolder = _dataFolder,
        Title = "bench",
        Profile = device,
        Headless = headless,
        WindowScale = 0.5f,
        Clock = new ManualClock(),
        AutoAnswer = true,
        DeveloperTools = false,
    };
}
