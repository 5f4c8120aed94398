namespace StoryHost.Cli;

/// <summary>One command of the `storyhost` program; list it in <see cref="CommandLine.Commands"/>.</summary>
public interface ICommand
{
    /// <summary>The word after `storyhost` that selects this command.</summary>
    string Name { get; }

    /// <summary>One line for the program's help.</summary>
    string Summary { get; }

    IReadOnlyList<OptionSpec> Options { get; }

    /// <summary>Runs with the parsed options and the settings (options with a setting key are already folded in); returns the exit code.</summary>
    int Execute(ParsedOptions options, Settings settings, TextWriter output);
}
