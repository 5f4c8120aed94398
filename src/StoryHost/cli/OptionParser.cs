namespace StoryHost.Cli;

/// <summary>Reads "--name value", "--name=value" and "--flag" against a command's option table.</summary>
public static class OptionParser
{
    public static ParsedOptions Parse(string command, IReadOnlyList<string> args, IReadOnlyList<CommandOption> table)
    {
        var parsed = new ParsedOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help") { parsed.Add("help", ""); continue; }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CliError($"unexpected argument '{arg}' for {command} (try: storyhost {command} --help)", CliError.Usage);

            var name = arg[2..];
            string? inline = null;
            var eq = name.IndexOf('=');
            if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }
            var option = table.FirstOrDefault(s => s.Name == name)
                ?? throw new CliError($"unknown option --{name} for {command} (try: storyhost {command} --help)", CliError.Usage);

            if (!option.TakesValue)
            {
                if (inline != null) throw new CliError($"--{name} takes no value", CliError.Usage);
                parsed.Add(name, "");
                continue;
            }
            var value = inline;
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CliError($"--{name} needs a value ({option.ValueName})", CliError.Usage);
                value = args[++i];
            }
            if (!option.Repeatable && parsed.Has(name)) throw new CliError($"--{name} is given twice", CliError.Usage);
            parsed.Add(name, value);
        }
        return parsed;
    }
}
