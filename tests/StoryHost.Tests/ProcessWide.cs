namespace StoryHost.Tests;

/// <summary>The tests that use what the process holds once: the raylib window, the services facade's shared record
/// and the game-master switches, the notification list, the server API client's session, the log file, the script
/// behaviours' housekeeping timer, the binding fixtures' construction counter. They run one at a time, after the
/// others, which run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
