using StoryHost.Cli.Sample;
using StoryHost.Device;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Device;
using StoryHost.Platform.Input;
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

    /// <summary>Drawers that fill each frame's draw list after the engine's own (the UI's canvases): the sample scenes' quads.</summary>
    private static IFrameDrawer[] CreateDrawers(ISceneSource source) =>
        source is SampleScenes ? [new SampleFrameDrawer()] : [];

    public int Execute(CommandContext context)
    {
        var settings = context.Settings;
        var o = RunOptions.From(context.Options, settings);
        // A player build plays the content it was published with, into the game's own data folder, unless told otherwise.
        if (PlayerBuild.IsCurrent && !o.ContentNamed) o = o with { Content = PlayerBuild.ContentFolder, ContentNamed = true };
        if (PlayerBuild.IsCurrent && settings.IsDefault("data")) o = o with { DataFolder = PlayerBuild.DataFolder(o.Title) };
        PrepareDataFolder(o.DataFolder);
        LogHub.OpenFile(Path.Combine(o.DataFolder, LogFileName));
        try
        {
            Debug.Log("settings: " + string.Join("; ", settings.Describe()));
            CheckSystem(SystemLibraries.Always, context.Error);
            if (!o.Headless) CheckSystem(SystemLibraries.Window, context.Error);
            return Play(o, context.Host);
        }
        finally { LogHub.CloseFile(); }
    }

    private static int Play(RunOptions o, GameHost host)
    {
        host.Environment = new AppEnvironment
        {
            PersistentDataPath = o.DataFolder,
            Language = o.Language,
            ProductName = o.Title,
        };
        IClock clock = o.FixedDt is { } dt ? new SteppedClock(dt) : new RealClock();
        var engine = new Engine(clock, o.Profile);
        host.Install(engine);
        var contentFolder = o.Content == ContentLoader.BuiltInSample ? null : Path.GetFullPath(o.Content);
        if (contentFolder != null && Directory.Exists(contentFolder) && !PlayerBuild.IsPublishedContent(contentFolder)) PackBundle(contentFolder);
        // In a window a person answers the phone's sheets and closes its ads; headless runs answer by themselves.
        if (Services.SdkSetup.Install(engine, o.DataFolder, contentFolder, autoAnswer: o.Headless) is { } sdkError) throw new UserError(sdkError);
        var source = ContentLoader.Open(engine, o.Content, o.ContentNamed, host.ContentSource);
        var built = new BuiltScenes(source);
        engine.Scenes.Source = built;
        var reached = false;
        // A scene missing from the content still "loads" (empty, with an error logged): it has not opened.
        engine.Scenes.SceneLoaded += s => reached |= o.UntilScene != null && SameScene(s.name, o.UntilScene) && built.LastBuilt == s.name;

        using var renderer = OpenRenderer(o, CreateDrawers(source));
        engine.Renderer = renderer;
        if (renderer is RaylibRenderer)
            InputManager.For(engine).Source = new DeviceOverlayInput(new RaylibInputSource(renderer), DeviceView);

        var first = o.Scene ?? source.SceneOrder.FirstOrDefault() ?? throw new UserError("the content has no scenes");
        if (!engine.Scenes.LoadNow(first))
            throw new UserError($"scene '{first}' is not in the content (scenes: {string.Join(", ", source.SceneOrder)})");

        var frames = 0;
        var pace = o.Headless && o.FixedDt == null ? clock : null;
        var period = 1.0 / Math.Max(1, Application.targetFrameRate);
        while (!engine.QuitRequested && (o.Frames == null || frames < o.Frames))
        {
            var due = pace?.Now + period;
            engine.RunFrame();
            frames++;
            if (reached) break;
            if (due is { } d && d > pace!.Now) Thread.Sleep(TimeSpan.FromSeconds(d - pace.Now));
        }

        if (o.Screenshot != null) SaveScreenshot(renderer, o.Screenshot);
        Debug.Log($"run ended after {frames} frames in scene '{engine.Scenes.Active.name}'");
        if (o.UntilScene == null) return 0;
        if (reached) return 0;
        Debug.LogWarning($"scene '{o.UntilScene}' did not open within {frames} frames");
        return SceneNotReached;
    }

    // A missing library stops the run with one line; a missing font (the game plays, without that script's letters)
    // is one line of warning, on the error stream and in the log.
    private static void CheckSystem(string need, TextWriter error)
    {
        var missing = SystemLibraries.Missing(need);
        if (SystemLibraries.Describe([.. missing.Where(l => l.Kind == SystemLibrary.Library)]) is { } fatal)
            throw new UserError(need == SystemLibraries.Window ? $"cannot open a window: {fatal} (or use --headless)" : fatal);
        if (SystemLibraries.Describe([.. missing.Where(l => l.Kind == SystemLibrary.Font)]) is not { } line) return;
        error.WriteLine("storyhost run: " + line);
        Debug.LogWarning(line);
    }

    /// <summary>The simulated phone's overlay view, which takes the window's clicks before the game.</summary>
    private static DeviceOverlayView? DeviceView() =>
        JavaBridge.Current is SimulatedDevice { Options.DrawOverlays: true } device ? device.View() : null;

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
                TargetFps = o.FixedDt == null ? Application.targetFrameRate : 0,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            throw new UserError($"could not open a window: {e.Message}; use --headless, or run under xvfb-run");
        }
    }

    private static void PackBundle(string contentFolder)
    {
        try { PackagedBundle.EnsureFresh(contentFolder, Application.streamingAssetsPath); }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            throw new UserError($"content folder {contentFolder} cannot be packed: {e.Message}");
        }
    }

    private static void PrepareDataFolder(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"data folder {folder} cannot be created: {e.Message}");
        }
    }

    private static void SaveScreenshot(IRenderer renderer, string path)
    {
        try { renderer.SaveScreenshot(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"screenshot {path} cannot be written: {e.Message}");
        }
        Debug.Log($"screenshot saved to {Path.GetFullPath(path)}");
    }
}
