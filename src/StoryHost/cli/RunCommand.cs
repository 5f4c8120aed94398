using StoryHost.Boot;
using StoryHost.Cli.Sample;
using StoryHost.DevTools;
using StoryHost.Device;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Device;
using StoryHost.Platform.Input;
using StoryHost.Platform.Media.Audio;
using StoryHost.Platform.Render;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>`run`: plays the content in a window or headless.</summary>
public sealed class RunCommand : ICommand
{
    /// <summary>Exit code when --until-scene named a scene that did not open.</summary>
    public const int SceneNotReached = 3;

    public const string LogFileName = "storyhost.log";

    public string Name => "run";
    public string Summary => "plays the content in a window (or --headless), from its first scene or --scene NAME";
    public IReadOnlyList<CommandOption>? Options => RunOptions.Table;
    public int MaxArguments => 1; // the folder of --screenshot-every
    public string ArgumentName => "DIR";

    /// <summary>Drawers that fill each frame's draw list after the engine's own (the UI's canvases): the sample scenes' quads.</summary>
    private static IFrameDrawer[] CreateDrawers(ISceneSource source) =>
        source is SampleScenes ? [new SampleFrameDrawer()] : [];

    public int Execute(CommandContext context)
    {
        var settings = context.Settings;
        var o = RunOptions.From(context.Options, settings);
        if (o.ScreenshotFolder == null && context.Options.Arguments.FirstOrDefault() is { } stray)
            throw new UserError($"unexpected argument '{stray}' for run (try: storyhost run --help)", UserError.Usage);
        // A player build plays the content it was published with, into the game's own data folder, unless told otherwise.
        if (PlayerBuild.IsCurrent && !o.ContentNamed) o = o with { Content = PlayerBuild.ContentFolder, ContentNamed = true };
        if (PlayerBuild.IsCurrent && settings.IsDefault("data")) o = o with { DataFolder = PlayerBuild.DataFolder(o.Title) };
        GameSession.PrepareFolder(o.DataFolder);
        var logFile = Path.Combine(o.DataFolder, LogFileName);
        LogHub.OpenFile(logFile);
        // The log file keeps every line; the terminal gets them all only when asked (else see Play).
        var console = LogHub.ConsoleEnabled;
        LogHub.ConsoleEnabled = o.Verbose;
        try
        {
            // the shared fonts load here, so their log line goes where the run's lines go
            Platform.UI.Typography.FontLibrary.Shared.Atlas.BudgetBytes = o.GlyphAtlasBytes;
            Debug.Log("settings: " + string.Join("; ", settings.Describe()));
            context.Out.WriteLine(StartLine(o, settings, logFile));
            CheckSystem(SystemLibraries.Always, context.Error);
            if (!o.Headless) CheckSystem(SystemLibraries.Window, context.Error);
            return Play(o, context.Host, context.Out, context.Error);
        }
        finally
        {
            LogHub.ConsoleEnabled = console;
            LogHub.CloseFile();
        }
    }

    private static readonly string[] SummarisedSettings = ["content", "data", "lang", "profile", "sdk"];

    /// <summary>One line: what plays, on which device, and where the log goes; settings changed from their defaults follow.</summary>
    public static string StartLine(RunOptions o, HostSettings settings, string logFile)
    {
        var changed = settings.Known.Select(k => k.Key).Order(StringComparer.Ordinal)
            .Where(k => !settings.IsDefault(k) && !SummarisedSettings.Contains(k))
            .Select(k => $"{k}={settings.Shown(k)}").ToList();
        var also = changed.Count > 0 ? "; also set: " + string.Join(", ", changed) : "";
        var language = o.Language == SystemLanguage.Unknown ? "the system's language" : o.Language.ToString();
        return $"storyhost run: {o.Content} on {o.Profile.Name} ({o.Profile.Width}x{o.Profile.Height}), {language}, " +
            $"{settings["sdk"]} SDK{also}; log: {logFile}" + (o.Verbose ? "" : " (--verbose shows it here)");
    }

    private static int Play(RunOptions o, GameHost host, TextWriter output, TextWriter error)
    {
        o = InputSession.Prepare(o, out var replay);
        var engine = GameSession.Open(o, host, out var source);
        // Without --verbose the terminal hears of exceptions (bugs, script errors) as they come, of the rest in a count.
        int errors = 0, warnings = 0;
        engine.Log.MessageReceivedThreaded += (message, stackTrace, type) =>
        {
            if (type == LogType.Warning) Interlocked.Increment(ref warnings);
            else if (type != LogType.Log) Interlocked.Increment(ref errors);
            if (type == LogType.Exception && !o.Verbose) error.WriteLine($"[exception] {message}\n{stackTrace}".TrimEnd());
        };
        var built = new BuiltScenes(source);
        engine.Scenes.Source = built;
        var reached = false;
        // A scene missing from the content still "loads" (empty, with an error logged): it has not opened.
        engine.Scenes.SceneLoaded += s => reached |= o.UntilScene != null && SameScene(s.name, o.UntilScene) && built.LastBuilt == s.name;

        using var renderer = OpenRenderer(o, CreateDrawers(source));
        engine.Renderer = renderer;
        using var window = renderer is RaylibRenderer ? new RaylibInputSource(renderer) : null;
        var input = InputSession.Source(o, window, replay);
        if (input != null)
        {
            var clipboard = window != null ? new RaylibClipboard() : null;
            InputManager.For(engine).Source = new DeviceOverlayInput(input, DeviceView, clipboard);
            if (clipboard != null)
            {
                // A person is at the window: addresses open in the browser, text fields use the desktop's clipboard.
                InputManager.For(engine).Clipboard = clipboard;
                engine.App.UrlOpener = new BrowserUrlOpener().Open;
            }
        }
        using var recording = ReferenceEquals(input, window) ? null : input as IDisposable;
        // Sound needs the window's run; headless runs and machines without an output play silently.
        var audio = engine.AddService(renderer is RaylibRenderer ? RaylibAudioDevice.OpenOrSilent() : NullAudioDevice.Instance);
        using var closeAudio = audio as IDisposable;

        ScriptErrorOverlay.Place();
        DeviceMenu.Place(o.WindowScale);
        if (o.Watch)
        {
            if (GameSession.ContentFolder(o) is not { } folder || !Directory.Exists(folder)) throw new UserError("--watch needs a content folder");
            ContentWatch.Place(folder, source as JsonSceneSource);
            LuaAttachServer.Place(o.DataFolder);
        }
        var first = o.Scene ?? source.SceneOrder.FirstOrDefault() ?? throw new UserError("the content has no scenes");
        if (NeedsBoot(first, source.SceneOrder)) DirectStart.Begin(() => SceneManager.LoadScene(first));
        else if (!engine.Scenes.LoadNow(first))
            throw new UserError($"scene '{first}' is not in the content (scenes: {string.Join(", ", source.SceneOrder)})");

        if (o.ScreenshotFolder != null) GameSession.PrepareFolder(o.ScreenshotFolder, "screenshot folder");
        var frames = 0;
        var pace = o.Headless && o.FixedDt == null ? engine.Time.Clock : null;
        var period = 1.0 / Math.Max(1, Application.targetFrameRate);
        while (!engine.QuitRequested && (o.Frames == null || frames < o.Frames))
        {
            var due = pace?.Now + period;
            engine.RunFrame();
            frames++;
            if (o.ScreenshotEvery is { } every && frames % every == 0)
                SaveScreenshot(renderer, Path.Combine(o.ScreenshotFolder!, $"frame-{frames:D6}.png"), null);
            if (reached) break;
            if (due is { } d && d > pace!.Now) Thread.Sleep(TimeSpan.FromSeconds(d - pace.Now));
        }

        if (o.Screenshot != null) SaveScreenshot(renderer, o.Screenshot, output);
        Debug.Log($"run ended after {frames} frames in scene '{engine.Scenes.Active.name}'");
        var result = o.UntilScene == null || reached ? 0 : SceneNotReached;
        if (result == SceneNotReached) Debug.LogWarning($"scene '{o.UntilScene}' did not open within {frames} frames");
        if (!o.Verbose && errors + warnings > 0)
            output.WriteLine($"storyhost run: the log has {Count(errors, "error")} and {Count(warnings, "warning")}: {LogHub.FilePath}");
        return result;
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

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    /// <summary>The simulated phone's overlay view, which takes the window's clicks before the game.</summary>
    private static DeviceOverlayView? DeviceView() =>
        JavaBridge.Current is SimulatedDevice { Options.DrawOverlays: true } device ? device.View() : null;

    /// <summary>A scene at or after the game scene needs what the boot prepares before it.</summary>
    private static bool NeedsBoot(string scene, IReadOnlyList<string> order)
    {
        var scenes = order.ToList();
        var game = scenes.FindIndex(s => SameScene(s, GameStarter.GameScene));
        return game >= 0 && scenes.FindIndex(s => SameScene(s, scene)) >= game;
    }

    /// <summary>Scene names match in full, or by their last part ("Logo" for "Scenes/Logo"), as the content finds them.</summary>
    public static bool SameScene(string a, string b) =>
        a == b || a.EndsWith("/" + b, StringComparison.Ordinal) || b.EndsWith("/" + a, StringComparison.Ordinal);

    /// <summary>Passes scene building through, remembering the last scene that was really built.</summary>
    private sealed class BuiltScenes(ISceneSource inner) : ISceneSource
    {
        public string? LastBuilt { get; private set; }
        public IReadOnlyList<string> SceneOrder => inner.SceneOrder;

        public bool TryBuild(string sceneName, Scene scene)
        {
            LastBuilt = null;
            if (!inner.TryBuild(sceneName, scene)) return false;
            LastBuilt = sceneName;
            return true;
        }
    }

    private static IRenderer OpenRenderer(RunOptions o, IFrameDrawer[] drawers)
    {
        if (o.Headless) return new HeadlessRenderer(drawers);
        try
        {
            return new RaylibRenderer(o.Title, o.Profile, o.WindowScale, drawers)
            {
                // a recording steps game time but a person plays it at the display's pace
                TargetFps = o.FixedDt == null || o.Record != null ? Application.targetFrameRate : 0,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            throw new UserError($"could not open a window: {e.Message}; use --headless, or run under xvfb-run");
        }
    }

    // Without an output the frame is saved quietly (the frames of --screenshot-every).
    private static void SaveScreenshot(IRenderer renderer, string path, TextWriter? output)
    {
        try { renderer.SaveScreenshot(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"screenshot {path} cannot be written: {e.Message}");
        }
        if (output == null) return;
        Debug.Log($"screenshot saved to {Path.GetFullPath(path)}");
        output.WriteLine($"screenshot saved to {Path.GetFullPath(path)}");
    }
}
