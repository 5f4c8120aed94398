using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>`run`: plays the content in a window or headless.</summary>
public sealed class RunCommand : ICommand
{
    /// <summary>Exit code when --until-scene named a scene that did not open.</summary>
    public const int SceneNotReached = 3;

    public const string LogFileName = "storyhost.log";

    private static readonly string[] _summarisedSettings = ["content", "data", "lang", "profile", "sdk"];

    public string Name => "run";
    public string Summary => "plays the content in a window (or --headless), from its first scene or --scene NAME";
    public IReadOnlyList<CommandOption>? Options => RunOptions.Table;
    public int MaxArguments => 1; // the folder of --screenshot-every
    public string ArgumentName => "DIR";

    public int Execute(CommandContext context)
    {
        var settings = context.Settings;
        var o = RunOptions.From(context.Options, settings);
        if (o.ScreenshotFolder == null && context.Options.Arguments.FirstOrDefault() is { } stray)
            throw new UserError($"unexpected argument '{stray}' for run (try: storyhost run --help)", UserError.Usage);
        // A player build plays the content it was published with, into the game's own data folder, unless told otherwise.
        if (PlayerBuild.IsCurrent && !o.ContentNamed) o = o with { Content = PlayerBuild.ContentFolder, ContentNamed = true };
        var said = new List<string>();
        if (PlayerBuild.IsCurrent && settings.IsDefault("data"))
            o = o with { DataFolder = PlayerBuild.ChooseDataFolder(AppEnvironment.UserDataRoot(), o.Title, said.Add) };
        GameHost.PrepareFolder(o.DataFolder);
        var logFile = Path.Combine(o.DataFolder, LogFileName);
        LogHub.OpenFile(logFile);
        // The log file keeps every line; the terminal gets them all only when asked, else a count at the end.
        var console = LogHub.ConsoleEnabled;
        LogHub.ConsoleEnabled = o.Verbose;
        try
        {
            Debug.Log("settings: " + string.Join("; ", settings.Describe()));
            context.Out.WriteLine(StartLine(o, logFile));
            foreach (var line in said)
            {
                Debug.LogWarning(line);
                context.Error.WriteLine("storyhost run: " + line);
            }
            CheckSystem(SystemLibraries.Always, context.Error);
            if (!o.Headless) CheckSystem(SystemLibraries.Window, context.Error);
            return Play(context.ShapeHost(o), context.Out, context.Error);
        }
        finally
        {
            LogHub.ConsoleEnabled = console;
            LogHub.CloseFile();
        }
    }

    /// <summary>One line: what plays, on which device, the data folder (saves, installed updates) and where the log goes;
    /// settings changed from their defaults follow.</summary>
    public static string StartLine(HostOptions o, string logFile)
    {
        var settings = o.Settings;
        var changed = settings.Known.Select(k => k.Key).Order(StringComparer.Ordinal)
            .Where(k => !settings.IsDefault(k) && !_summarisedSettings.Contains(k))
            .Select(k => $"{k}={Cut(settings.Shown(k))}").ToList();
        var also = changed.Count > 0 ? "; also set: " + string.Join(", ", changed) : "";
        var language = o.Language == SystemLanguage.Unknown ? "the system's language" : o.Language.ToString();
        return $"storyhost run: {Cut(o.Content)} on {o.Profile.Name} ({o.Profile.Width}x{o.Profile.Height}), {language}, " +
            $"{settings["sdk"]} SDK; data folder: {o.DataFolder}{also}; log: {logFile}" + (o.Verbose ? "" : " (--verbose shows it here)");
    }

    /// <summary>The longest value the first line shows whole.</summary>
    public const int ShownValueLength = 80;

    // The first line is a summary: a long value shows its start and how long it is.
    private static string Cut(string? value)
    {
        if (value is null || value.Length <= ShownValueLength)
            return value ?? "";
        var keep = ShownValueLength - 1;
        if (char.IsHighSurrogate(value[keep - 1]))
            keep--;
        return $"{value[..keep]}… ({value.Length} characters)";
    }

    private static int Play(HostOptions o, TextWriter output, TextWriter error)
    {
        var warnings = 0;
        var errors = new List<string>();
        void Count(string message, string stackTrace, LogType type)
        {
            if (type == LogType.Warning) Interlocked.Increment(ref warnings);
            else if (type != LogType.Log)
                lock (errors) errors.Add(message);
            // Without --verbose the terminal hears of exceptions (bugs, script errors) as they come, with the
            // script's traceback but not the program's own frames.
            if (type == LogType.Exception && !o.Verbose) error.WriteLine($"[exception] {message}\n{ScriptFrames(stackTrace)}".TrimEnd());
        }
        using var host = new GameHost(o with { LogListener = Count });
        var result = host.Run();
        if (result.Screenshot is { } shot)
        {
            Debug.Log($"screenshot saved to {shot}");
            output.WriteLine($"screenshot saved to {shot}");
        }
        if (!o.Verbose && errors.Count + warnings > 0)
            lock (errors) output.WriteLine(RunSummary.Line(errors, warnings, LogHub.FilePath ?? "", o.Settings.IsDefault("content_server_base")));
        return result.Reached ? 0 : SceneNotReached;
    }

    // A missing library stops the run with one line; a missing font (the game plays, without that script's letters)
    // or program (the game plays, without its videos) is one line of warning, on the error stream and in the log.
    private static void CheckSystem(string need, TextWriter error)
    {
        var missing = SystemLibraries.Missing(need);
        if (SystemLibraries.Describe([.. missing.Where(l => l.Kind == SystemLibrary.Library)]) is { } fatal)
            throw new UserError(need == SystemLibraries.Window ? $"cannot open a window: {fatal} (or use --headless)" : fatal);
        if (SystemLibraries.Describe([.. missing.Where(l => l.Kind != SystemLibrary.Library)]) is not { } line) return;
        error.WriteLine("storyhost run: " + line);
        Debug.LogWarning(line);
    }

    /// <summary>A stack without the program's frames ("   at Namespace.Type.Method(...) in File.cs:line N").</summary>
    public static string ScriptFrames(string stackTrace) =>
        string.Join("\n", stackTrace.Split('\n').Where(l => !l.TrimStart().StartsWith("at ", StringComparison.Ordinal)));
}
