using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>`check [DIR]`: every fault the game would meet in a content folder, one line each
/// ("FILE:LINE: error: TEXT" or "warning:"); exit 1 on an error, 0 with warnings alone.</summary>
public sealed class CheckCommand : ICommand
{
    public string Name => "check";
    public string Summary => "finds every fault the game would meet in a content folder (storyhost check [DIR])";
    public IReadOnlyList<CommandOption>? Options { get; } = [];
    public int MaxArguments => 1;
    public string ArgumentName => "DIR";

    public int Execute(CommandContext c)
    {
        var dir = c.Options.Arguments.Count > 0 ? c.Options.Arguments[0] : "content";
        if (!Directory.Exists(dir)) throw new UserError($"no content folder {dir}", UserError.Usage);
        var faults = ContentCheck.Faults(dir, c.Settings);
        foreach (var f in faults) c.Out.WriteLine(f);
        var errors = faults.Count(f => f.IsError);
        c.Out.WriteLine(faults.Count == 0 ? $"{dir}: no faults"
            : $"{dir}: {Count(errors, "error")} and {Count(faults.Count - errors, "warning")}");
        return errors > 0 ? 1 : 0;
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
