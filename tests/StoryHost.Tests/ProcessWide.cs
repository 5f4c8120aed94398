namespace StoryHost.Tests;

/// <summary>The tests that use what the process holds once: the raylib window and the sound device (their own
/// process, see <see cref="Window"/>), and the run command's console switch and shared fonts. They run one at a time,
/// after the others, which run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";

    /// <summary>The trait of the tests that open the raylib window or its sound device: scripts/test runs them in a
    /// process of their own, after the others (<c>--filter Needs=Window</c>).</summary>
    public const string Needs = "Needs", Window = "Window";
}
