/*
 * Walks the arguments once, left to right, and sorts them into options and plain arguments checked
 * against the command's table. Anything that does not fit ends the parse with a usage error.
 */
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>Reads "--name value", "--name=value" and "--flag" against a command's option table.</summary>
public static class OptionParser
{
    /// <param name="maxArguments">How many plain arguments may stand among the options.</param>
    public static ParsedOptions Parse(string command, IReadOnlyList<string> args, IReadOnlyList<CommandOption> table, int maxArguments = 0)
    {
        var parsed = new ParsedOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help does not stop the loop, so a bad argument after it still throws.
            if (arg is "-h" or "--help") { parsed.Add("help", ""); continue; }
            if (!arg.StartsWith('-') && parsed.Arguments.Count < maxArguments) { parsed.Arguments.Add(arg); continue; }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new UserError($"unexpected argument '{arg}' for {command} (try: storyhost {command} --help)", UserError.Usage);

            var name = arg[2..];
            string? inline = null;
            var eq = name.IndexOf('=');
            // Only the first '=' splits: --name=a=b gives "a=b", and --name= gives an empty value,
            // which counts as given.
            if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }
            var option = table.FirstOrDefault(s => s.Name == name)
                ?? throw new UserError($"unknown option --{name} for {command} (try: storyhost {command} --help)", UserError.Usage);

            if (!option.TakesValue)
            {
                if (inline != null) throw new UserError($"--{name} takes no value", UserError.Usage);
                parsed.Add(name, "");
                continue;
            }
            var value = inline;
            if (value == null)
            {
                // A single dash is accepted, so -5 can be a value; one starting with two dashes
                // must be written as --name=--value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UserError($"--{name} needs a value ({option.ValueName})", UserError.Usage);
                // Steps past the value so the loop does not read it again as an argument.
                value = args[++i];
            }
            if (!option.Repeatable && parsed.Has(name)) throw new UserError($"--{name} is given twice", UserError.Usage);
            parsed.Add(name, value);
        }
        return parsed;
    }
}
