namespace StoryHost.Tests;

/// <summary>The tests that use what the process holds once: the raylib window and its sound device. They run one at
/// a time, in a process of their own (their trait, <see cref="Window"/>), after the others, which run side by side.
/// Everything else a game holds is its engine's, so no other test needs to be here.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";

    /// <summary>The trait of the tests that open the raylib window or its sound device: scripts/test runs them in a
    /// process of their own, after the others (<c>--filter Needs=Window</c>).</summary>
    public const string Needs = "Needs", Window = "Window";
}
