/*
 * Runs the benchmark sections one after another and prints the lines they yield. Execute reads the
 * options, narrows NamedSections to the names asked for and hands the delegates to Run, which
 * turns failures into the exit code. The delegates take no arguments, so Published and
 * SecondsPerFigure are static and must be set before a section is invoked: Execute sets the first,
 * Run the second.
 */
using System.Globalization;
using StoryHost.Host;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>`bench`: prints the performance figures of every subsystem, one section after another.</summary>
public sealed class BenchCommand : ICommand
{
    /// <summary>
    /// The sections, in printing order. A section measures for about <see cref="SecondsPerFigure"/> seconds
    /// per figure and yields its lines ("what: figure (baseline: figure, ratio)"). Add a subsystem's section here.
    /// </summary>
    public static List<Func<IEnumerable<string>>> Sections(HostOptions host) => NamedSections(host).Select(s => s.Run).ToList();

    /// <summary>The sections under the names `--only` picks them by.</summary>
    public static List<(string Name, Func<IEnumerable<string>> Run)> NamedSections(HostOptions host) => new()
    {
        ("headless", EngineBench.HeadlessLoop),
        ("scene", EngineBench.SceneLoad),
        ("software", EngineBench.SoftwareFrame),
        ("text", StoryHost.Platform.UI.Typography.TextBench.Run),
        ("tween", Platform.Tween.TweenBench.Run),
        ("fill", UiFill),
        ("event", StoryHost.Platform.UI.Benches.EventBench.Run),
        ("screen", UiScreenBench.Run),
        ("window", WindowBench.Run),
        ("lua", () => Script.ScriptBench.Run()),
        ("territory", Games.Territory.TerritoryBench.Run),
        ("match", Games.Territory.TerritoryMatchBench.Run),
        ("resource", ResourceLines),
        ("proto", Script.Proto.ProtoBench.Run),
        ("start", () => GameStartBench.Run(Path.GetFullPath(host.Settings["content"]), host.Build)),
        ("media", () => MediaBench.Run(Path.GetFullPath(host.Settings["content"]), SecondsPerFigure)),
        ("chat", () => ChatBench.Run(Path.GetFullPath(host.Settings["content"]), host)),
        ("frames", () => FrameBench.Run(Path.GetFullPath(host.Settings["content"]), host)),
        ("startup", () => StartBench.Run(Path.GetFullPath(host.Settings["content"]), Published)),
    };

    // The published build the start figures time, from --published.
    private static string? Published { get; set; }

    private static IEnumerable<string> UiFill()
    {
        // Being an iterator, this measures only when Run enumerates it, so an exception lands in
        // Run's try block.
        var (us, commands, vertices) = Platform.UI.Benches.UIBenchmark.MeasureFill();
        yield return $"ui draw list, 500 images and 100 texts: {us:F1} us a frame ({commands} commands, {vertices:N0} vertices)";
    }

    // The resource figures are written rather than returned.
    private static IEnumerable<string> ResourceLines()
    {
        // The text is collected whole, so these lines appear together once the measuring is over.
        // Blank lines are dropped, and the trim removes the carriage return that Windows line ends
        // leave after the split.
        var text = new StringWriter();
        ResourceBench.Run(text);
        return text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'));
    }

    /// <summary>Measuring time of one figure, from --seconds.</summary>
    public static double SecondsPerFigure { get; private set; } = 1.0;

    /// <summary>The middle figure of a section's runs (the upper middle of an even count).</summary>
    internal static double Median(IEnumerable<double> values)
    {
        // The values 4, 1, 3, 2 sort to 1, 2, 3, 4, and index 4 / 2 = 2 picks 3. At least one
        // value is required, since an empty array has no element 0.
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    public string Name => "bench";
    public string Summary => "prints performance figures of every subsystem, as ratios to a baseline of the same run";

    public IReadOnlyList<CommandOption>? Options { get; } = new CommandOption[]
    {
        new("seconds", "S", "measuring time of each figure (default 1)"),
        new("only", "NAMES", "only the sections named, comma-separated (a name it does not know lists them)"),
        new("published", "DIR", "the published build (scripts/publish's folder) whose start the startup section times"),
        new("child", "NAME", "runs one of the startup section's child programs instead (raw-window, raw-busy, busy)"),
    };

    public int Execute(CommandContext context)
    {
        // Decided before everything else: a child run looks at none of the other options and runs
        // no section.
        if (context.Options.Value("child") is { } child) return StartBench.Child(child, context.Out);
        Published = context.Options.Value("published");
        var sections = NamedSections(HostOptions.From(context.Settings));
        if (context.Options.Value("only") is { } only)
        {
            var names = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // One unknown name stops the command before anything is measured, and the message
            // lists the valid names.
            if (names.FirstOrDefault(n => sections.All(s => s.Name != n)) is { } unknown)
                throw new UserError($"--only: no section '{unknown}' (sections: {string.Join(", ", sections.Select(s => s.Name))})", UserError.Usage);
            // Filtering the sections rather than walking the names keeps the printing order and
            // runs a repeated name once: "lua,text" runs text, then lua.
            sections = sections.Where(s => names.Contains(s.Name)).ToList();
        }
        // The --seconds text is parsed before Run is entered, so a bad value is reported without a
        // section having started.
        return Run(sections.Select(s => s.Run), context.Options.Value("seconds") is { } s ? Seconds(s) : 1.0, context.Out);
    }

    /// <summary>Runs <paramref name="sections"/>; a failing section is reported and the others still run.</summary>
    public static int Run(IEnumerable<Func<IEnumerable<string>>> sections, double secondsPerFigure, TextWriter output)
    {
        // Set ahead of the loop because sections read it when they are invoked.
        SecondsPerFigure = secondsPerFigure;
        var failed = 0;
        foreach (var section in sections)
        {
            try
            {
                // Lines are written as they are yielded, so those that came before a failure stay
                // in the output.
                foreach (var line in section()) output.WriteLine(line);
            }
            catch (Exception e)
            {
                failed++;
                // The name printed is that of the delegate's method, which can differ from the
                // section's --only name.
                output.WriteLine($"{section.Method.Name}: failed: {e.GetType().Name}: {e.Message}");
            }
        }
        // One failed section is enough for a failure code, though the others have run and printed.
        return failed == 0 ? 0 : UserError.Failure;
    }

    /// <summary>
    /// The invariant culture makes "0.5" parse alike on every system. Zero, negative numbers, NaN
    /// and infinity are refused along with text that is no number.
    /// </summary>
    private static double Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0
            ? d
            : throw new UserError($"--seconds must be a number above 0, not '{text}'", UserError.Usage);
}
