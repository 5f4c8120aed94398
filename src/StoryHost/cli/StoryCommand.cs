/*
 * Checks the arguments, starts a headless game host on a temporary data folder, waits for the
 * content to load and then hands over to Play. Play gets a resume function from the Lua story
 * module and calls it in a loop: each call returns text to print and, at a choice, the number of
 * replies, which Next turns into the value for the following call. Execute sets _choices before
 * Play starts and Next uses it up, so the queue belongs to one run. Bad input ends in a UserError,
 * while faults of the chapter go to the error writer and give exit code 1.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using StoryHost.Boot;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>`story DIR CHAPTER`: plays a chapter in the terminal as a transcript, through the game's own story module,
/// taking the replies from --choices or from standard input; the chapter's faults are printed and exit 1.</summary>
public sealed partial class StoryCommand : ICommand
{
    public string Name => "story";
    public string Summary => "plays a chapter in the terminal as a transcript (storyhost story DIR CHAPTER)";
    public IReadOnlyList<CommandOption>? Options { get; } =
    [
        new("lang", "CODE", "the language of the chapter's text (en by default)"),
        new("choices", "1,2,1", "the replies to take, in order, instead of asking"),
        new("var", "NAME=VALUE", "a variable of the character before the chapter starts (repeatable)", Repeatable: true),
    ];
    public int MaxArguments => 2;
    public string ArgumentName => "DIR CHAPTER";

    /// <summary>The replies still to take, or null to ask on standard input.</summary>
    private Queue<int>? _choices;

    public int Execute(CommandContext c) => Execute(c, Console.In);

    public int Execute(CommandContext c, TextReader input)
    {
        if (c.Options.Arguments.Count != 2) throw new UserError("needs a content folder and a chapter id: storyhost story DIR CHAPTER", UserError.Usage);
        var dir = c.Options.Arguments[0];
        var chapter = c.Options.Arguments[1];
        if (!Directory.Exists(dir)) throw new UserError($"no content folder {dir}", UserError.Usage);
        var lang = c.Options.Value("lang") ?? "en";
        if (!LanguageCode().IsMatch(lang)) throw new UserError($"--lang needs a language code such as en or zh, not '{lang}'", UserError.Usage);
        // Replies and variables are parsed before the host is created, so a malformed one fails
        // without any content being loaded. Variables travel to Lua as one string with a
        // NAME=VALUE pair on each line.
        _choices = c.Options.Value("choices") is { } list ? Choices(list) : null;
        var vars = string.Join("\n", c.Options.Values("var").Select(Variable));

        var data = Directory.CreateTempSubdirectory("storyhost-story").FullName;
        // The terminal shows the transcript and the chapter's faults, not the log.
        var console = LogHub.ConsoleEnabled;
        // This switch is static, so the earlier value is put back in the finally block even when
        // loading or playing throws.
        LogHub.ConsoleEnabled = false;
        try
        {
            var o = HostOptions.From(c.Settings) with
            {
                Headless = true,
                FixedDt = 1.0 / 60,
                DeveloperTools = false,
                Content = dir,
                DataFolder = data,
            };
            // The host is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it was using.
            GameHost.PrepareFolder(o.DataFolder);
            using var host = new GameHost(c.ShapeHost(o));
            var loaded = false;
            DirectStart.Begin(() => loaded = true);
            if (!host.RunUntil(() => loaded, 600)) throw new UserError("the content did not load within 600 frames");
            return Play(ResourceManager.Instance.Lua, chapter, lang, vars, input, c.Out, c.Error);
        }
        finally
        {
            LogHub.ConsoleEnabled = console;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns 0 when the chapter ends without faults, else 1. A resume result holds, in order, the
    /// text, the reply count, the place of the choice and the faults; later entries may be absent,
    /// hence the length checks.
    /// </summary>
    private int Play(LuaEnv env, string chapter, string lang, string vars, TextReader input, TextWriter output, TextWriter error)
    {
        var make = env.DoString("return require('Game/StoryTranscript').player")[0] as ScriptFunction
            ?? throw new UserError("the content's story module has no terminal player");
        var resume = make.Call(chapter, lang, vars)[0] as ScriptFunction ?? throw new UserError("the story module gave no player");
        // Null for the first call, before any choice has been met, and again once input has ended;
        // otherwise the reply as a number counted from 1.
        object? pick = null;
        while (true)
        {
            var r = resume.Call(pick);
            if (r.Length > 0 && r[0] is string { Length: > 0 } shown) output.WriteLine(shown);
            // No reply count means that the chapter is over, and only then are the faults read.
            if (r.Length < 2 || r[1] == null)
            {
                var faults = r.Length > 3 ? r[3] as string : null;
                if (string.IsNullOrEmpty(faults)) return 0;
                error.WriteLine(faults);
                return 1;
            }
            var count = Convert.ToInt32(r[1], CultureInfo.InvariantCulture);
            var place = r.Length > 2 ? r[2] as string : "";
            // at the end of the input the chapter stops there, and its faults are still told
            pick = Next(count, place, input, output) is { } n ? (long)n : null;
        }
    }

    /// <summary>The reply to a choice of <paramref name="count"/>: the next of --choices (an error line when none is
    /// left or it is out of range), else one read from input (asked again until it is a reply; null at its end).</summary>
    private int? Next(int count, string? place, TextReader input, TextWriter output)
    {
        if (_choices != null)
        {
            if (!_choices.TryDequeue(out var n))
            {
                throw new UserError($"--choices ran out: the choice at {place} needs one more reply (1 to {count})");
            }
            // Choices lets 0 through, and the number of replies is known only here, so both ends
            // of the range are checked now.
            if (n < 1 || n > count) throw new UserError($"reply {n} is out of range at {place}: the choice has {count}");
            output.WriteLine($"> {n}");
            return n;
        }
        while (true)
        {
            output.Write($"reply (1-{count})> ");
            output.Flush();
            var line = input.ReadLine();
            if (line == null) return null;
            // NumberStyles.None accepts digits only, so "+1" and "-1" lead to another prompt, as
            // do words, blank lines and numbers out of range.
            if (int.TryParse(line.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= count) return n;
        }
    }

    /// <summary>
    /// An empty part is an error, so "1,,2" and "1,2," are refused, while spaces around a number
    /// are trimmed.
    /// </summary>
    private static Queue<int> Choices(string list)
    {
        var q = new Queue<int>();
        foreach (var part in list.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                throw new UserError($"--choices needs numbers separated by commas, such as 1,2,1, not '{list}'", UserError.Usage);
            q.Enqueue(n);
        }
        return q;
    }

    /// <summary>
    /// Splits at the first equals sign and trims both sides: "mood = a=b" becomes "mood=a=b". With
    /// no sign, or with one in first place, the name stays empty and fails the pattern. A line
    /// break is refused because it would split the pair in two in the joined list.
    /// </summary>
    private static string Variable(string pair)
    {
        var eq = pair.IndexOf('=');
        var name = eq > 0 ? pair[..eq].Trim() : "";
        if (!VariableName().IsMatch(name) || pair.Contains('\n'))
            throw new UserError($"--var needs NAME=VALUE with a name of letters, digits and _, not '{pair}'", UserError.Usage);
        return name + "=" + pair[(eq + 1)..].Trim();
    }

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex VariableName();

    /// <summary>
    /// Two or three lower-case letters, so "EN" and "zh-CN" are both refused.
    /// </summary>
    [GeneratedRegex("^[a-z]{2,3}$")]
    private static partial Regex LanguageCode();
}
