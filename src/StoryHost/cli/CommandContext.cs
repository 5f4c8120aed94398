using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>What a command runs with: its parsed options (or raw arguments), the settings and the two output streams.</summary>
public sealed record CommandContext(ParsedOptions Options, IReadOnlyList<string> Arguments, HostSettings Settings, TextWriter Out, TextWriter Error);
