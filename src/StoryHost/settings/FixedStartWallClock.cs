using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>A calendar clock that starts at a fixed moment and moves with the engine's clock, in UTC: on a stepped
/// clock every run reads the same dates at the same frames.</summary>
public sealed class FixedStartWallClock(DateTimeOffset start) : IWallClock
{
    /// <summary>The moment a repeatable run starts at unless told otherwise.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public DateTimeOffset UtcNow => start.AddSeconds(Engine.CurrentOrNull?.Time.realtimeSinceStartupAsDouble ?? 0);

    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
}
