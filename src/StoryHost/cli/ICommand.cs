namespace StoryHost.Cli;

/// <summary>One command of the `storyhost` program; list it in <see cref="CommandLine.Commands"/>.</summary>
public interface ICommand
{
    /// <summary>The word after `storyhost` that selects this command.</summary>
    string Name { get; }

    /// <summary>One line for the program's help.</summary>
    string Summary { get; }

    /// <summary>The options the program parses for it; null when the command reads its own <see cref="CommandContext.Arguments"/>.</summary>
    IReadOnlyList<CommandOption>? Options { get; }

    /// <summary>How many plain arguments (not options) the command takes, such as a file name.</summary>
    int MaxArguments => 0;

    /// <summary>What the help calls that plain argument.</summary>
    string ArgumentName => "FILE";

    /// <summary>Runs with the settings (options with a setting key already folded in); returns the exit code.</summary>
    int Execute(CommandContext context);
}
