namespace StoryHost.Services;

/// <summary>Analytics events.</summary>
public interface IAnalyticsService
{
    /// <summary>Sends the event <paramref name="key"/> with its parameters; nothing answers.</summary>
    void _CustomEvent(string key, Dictionary<string, string> parameters);
}
