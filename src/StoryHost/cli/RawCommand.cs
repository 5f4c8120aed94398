namespace StoryHost.Cli;

/// <summary>A command with its own argument reader: it gets every argument except `--set KEY=VALUE`.</summary>
public sealed class RawCommand(string name, string summary, Func<CommandContext, int> run) : ICommand
{
    public string Name => name;
    public string Summary => summary;
    public IReadOnlyList<CommandOption>? Options => null;
    public int Execute(CommandContext context) => run(context);
}
