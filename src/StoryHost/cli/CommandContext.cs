using StoryHost.Host;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>What a command runs with: its parsed options (or raw arguments), the settings, the build settings read
/// from them, and the two output streams.</summary>
public sealed record CommandContext(ParsedOptions Options, IReadOnlyList<string> Arguments, HostSettings Settings, TextWriter Out, TextWriter Error)
{
    public BuildSettings Build { get; } = BuildSettingsBinding.From(Settings);

    /// <summary>Changes the options of the hosts the command builds (a test's content source, say); none by default.</summary>
    public Func<HostOptions, HostOptions> ShapeHost { get; init; } = static o => o;
}
