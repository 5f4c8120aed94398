using StoryHost.Host;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>What a command runs with: its parsed options (or raw arguments), the host built from the settings, and the
/// two output streams.</summary>
public sealed record CommandContext(ParsedOptions Options, IReadOnlyList<string> Arguments, GameHost Host, TextWriter Out, TextWriter Error)
{
    public HostSettings Settings => Host.Settings;
}
