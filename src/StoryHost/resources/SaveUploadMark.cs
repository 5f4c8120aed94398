namespace StoryHost.Resources;

/// <summary>
/// The cloud-upload mark of the save: a write may be offered for upload when the time is past the mark
/// plus 30 seconds, and each offer moves the mark on by 30 seconds (not to the current time).
/// </summary>
public sealed class SaveUploadMark
{
    public const long IntervalSeconds = 30;

    /// <param name="createdUnixSeconds">The time the resource manager was created, whole Unix seconds.</param>
    public SaveUploadMark(long createdUnixSeconds) { unixTimeSeconds = createdUnixSeconds; }

    /// <summary>The mark, whole Unix seconds.</summary>
    public long unixTimeSeconds;

    /// <summary>True, and the mark moved on, when a save written at <paramref name="nowUnixSeconds"/> may be offered.</summary>
    public bool TryPass(long nowUnixSeconds)
    {
        if (nowUnixSeconds <= unixTimeSeconds + IntervalSeconds)
            return false;
        unixTimeSeconds += IntervalSeconds;
        return true;
    }
}
