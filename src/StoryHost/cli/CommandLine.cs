using StoryHost.Host;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>
/// The `storyhost` program: picks the command, parses its options, reads the settings and runs it.
/// A <see cref="UserError"/> is printed as one line; anything else is a bug and keeps its stack trace.
/// </summary>
public static class CommandLine
{
    /// <summary>Accepted by every command.</summary>
    public static readonly CommandOption SetOption = new("set", "KEY=VALUE", "override a setting (repeatable)", Repeatable: true);

    /// <summary>The commands, in the order the help lists them. Add a new command here.</summary>
    public static List<ICommand> Commands { get; } = new()
    {
        new RunCommand(),
        new RawCommand("pack", "builds a content bundle, or a whole content-server folder, from a content folder",
            c => PackCommand.Run(c.Arguments.ToArray(), c.Out, c.Error, c.Build)),
        new RawCommand("keys", "makes the key pair that signs content-server bundle lists (storyhost keys new DIR)",
            c => KeysCommand.Run(c.Arguments, c.Out, c.Error)),
        new RawCommand("serve", "a development content server on 127.0.0.1", c => ServeCommand.Run(c.Arguments.ToArray(), c.Build)),
        new LuaCommand(),
        new StoryCommand(),
        new BenchCommand(),
        new ApiCommand(),
    };

    /// <param name="started">Called with what the command runs with, before it runs.</param>
    /// <param name="shapeHost">Changes the options of the hosts the command builds.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null, Action<CommandContext>? started = null,
        Func<HostOptions, HostOptions>? shapeHost = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        // A player's build plays when started without a command, also with run's options alone (storyhost --profile notch).
        if (PlayerBuild.IsCurrent && (args.Count == 0 || (args[0].StartsWith("--", StringComparison.Ordinal) && args[0] != "--help")))
            args = ["run", .. args];
        if (args.Count == 0 || args[0] is "-h" or "--help" or "help")
        {
            WriteUsage(output);
            return args.Count == 0 ? UserError.Usage : 0;
        }
        var command = Commands.FirstOrDefault(c => c.Name == args[0]);
        if (command == null)
        {
            error.WriteLine($"storyhost: unknown command '{args[0]}' (commands: {string.Join(", ", Commands.Select(c => c.Name))})");
            return UserError.Usage;
        }
        try
        {
            var rest = args.Skip(1).ToList();
            var raw = command.Options == null;
            var table = (command.Options ?? Array.Empty<CommandOption>()).Append(SetOption).ToList();
            var parsed = OptionParser.Parse(command.Name, raw ? TakeSetPairs(rest) : rest, table, command.MaxArguments);
            var settings = HostSettings.Load(Overrides(parsed, table));
            if (parsed.Has("help") && !raw)
            {
                WriteHelp(command, table, settings, output);
                return 0;
            }
            var context = new CommandContext(parsed, rest, settings, output, error) { ShapeHost = shapeHost ?? (static o => o) };
            started?.Invoke(context);
            return command.Execute(context);
        }
        catch (UserError e)
        {
            error.WriteLine($"storyhost {command.Name}: {e.Message}");
            return e.ExitCode;
        }
    }

    /// <summary>The settings the command line sets: every `--set key=value`, then options bound to a setting.</summary>
    public static IEnumerable<KeyValuePair<string, string>> Overrides(ParsedOptions parsed, IEnumerable<CommandOption> table)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var pair in parsed.Values(SetOption.Name))
        {
            var eq = pair.IndexOf('=');
            if (eq <= 0) throw new UserError($"--set needs KEY=VALUE, not '{pair}'", UserError.Usage);
            list.Add(new(pair[..eq].Trim(), pair[(eq + 1)..]));
        }
        foreach (var option in table)
            if (option.SettingKey != null && parsed.Value(option.Name) is { } v) list.Add(new(option.SettingKey, v));
        return list;
    }

    // Moves every "--set K=V" (or "--set=K=V") out of a raw command's arguments; returns them for the option parser.
    private static List<string> TakeSetPairs(List<string> args)
    {
        var taken = new List<string>();
        for (var i = 0; i < args.Count;)
        {
            if (args[i] == "--set" && i + 1 < args.Count) { taken.Add("--set"); taken.Add(args[i + 1]); args.RemoveRange(i, 2); }
            else if (args[i].StartsWith("--set=", StringComparison.Ordinal)) { taken.Add(args[i]); args.RemoveAt(i); }
            else i++;
        }
        return taken;
    }

    private static void WriteUsage(TextWriter output)
    {
        output.WriteLine("usage: storyhost <command> [options]   (storyhost <command> --help for its options)");
        output.WriteLine();
        foreach (var c in Commands) output.WriteLine($"  {c.Name,-8} {c.Summary}");
    }

    private static void WriteHelp(ICommand command, IReadOnlyList<CommandOption> table, HostSettings settings, TextWriter output)
    {
        output.WriteLine($"usage: storyhost {command.Name} [options]{(command.MaxArguments > 0 ? $" [{command.ArgumentName}]" : "")}");
        output.WriteLine(command.Summary);
        output.WriteLine();
        foreach (var s in table)
        {
            var left = s.TakesValue ? $"--{s.Name} {s.ValueName}" : $"--{s.Name}";
            var bound = s.SettingKey != null ? $" (setting '{s.SettingKey}')" : "";
            output.WriteLine($"  {left,-22} {s.Help}{bound}");
        }
        output.WriteLine();
        output.WriteLine($"settings (defaults < {HostSettings.FileName} beside the program < STORYHOST_<KEY> < command line):");
        foreach (var info in settings.Known.OrderBy(k => k.Key, StringComparer.Ordinal))
            output.WriteLine($"  {info.Key,-22} = {settings.Shown(info.Key)} ({settings.SourceOf(info.Key)}): {info.Description}");
    }
}
