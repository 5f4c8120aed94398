namespace StoryHost.Settings;

/// <summary>The calendar time and zone of the device; game time is the engine's clock, this one is for dates and stamps.</summary>
public interface IWallClock
{
    DateTimeOffset UtcNow { get; }

    TimeZoneInfo LocalZone { get; }
}
