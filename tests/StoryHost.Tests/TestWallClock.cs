using StoryHost.Settings;

namespace StoryHost.Tests;

/// <summary>A wall clock and time zone a test sets by hand, or makes throw.</summary>
public sealed class TestWallClock : IWallClock
{
    public Func<DateTimeOffset> Now { get; set; } = static () => DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);

    public DateTimeOffset UtcNow => Now();

    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Utc;

    public long UnixSeconds
    {
        get => UtcNow.ToUnixTimeSeconds();
        set => Now = () => DateTimeOffset.FromUnixTimeSeconds(value);
    }
}
