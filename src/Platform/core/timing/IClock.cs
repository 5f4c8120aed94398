namespace StoryHost.Platform.Core.Timing;

/// <summary>A source of elapsed real time in seconds; the program uses a real one, tests step one by hand.</summary>
public interface IClock
{
    double Now { get; }
}
