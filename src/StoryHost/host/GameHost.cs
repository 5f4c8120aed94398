using StoryHost.Boot;
using StoryHost.DevTools;
using StoryHost.Device;
using StoryHost.Host.Sample;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Device;
using StoryHost.Platform.Input;
using StoryHost.Platform.Media.Audio;
using StoryHost.Platform.Render;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI.Typography;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Services;
using StoryHost.Settings;

namespace StoryHost.Host;

/// <summary>
/// One run of the game: the engine and everything around it (services, SDK, content, window, renderer, input, sound,
/// developer tools), built in one place from immutable <see cref="HostOptions"/>, and the frame loop that plays it.
/// A headless host is the same host with no window, the software renderer and no sound.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The simulated player of a seeded run, the same on every machine.</summary>
    public const string RepeatableAccount = "Player";

    private readonly List<IDisposable> _owned = [];
    private bool _reached;

    /// <summary>Builds the run, in the order its parts need each other. Throws <see cref="UserError"/> for options,
    /// content or a machine that cannot play.</summary>
    public GameHost(HostOptions options)
    {
        Options = InputSession.Prepare(options, out var replay);
        var o = Options;
        try
        {
            // The engine, on the run's clock, with its folders, language and device identity.
            Engine = new Engine(o.Clock ?? (o.FixedDt is { } dt ? new SteppedClock(dt) : new RealClock()), o.Profile)
            {
                Environment = new AppEnvironment
                {
                    PersistentDataPath = o.DataFolder,
                    StreamingAssetsPath = o.StreamingAssets,
                    Language = o.Language,
                    ProductName = o.Title,
                    FixedDeviceId = o.Seed is { } seed ? DeviceIdOf(seed) : null,
                },
            };
            if (o.LogListener != null) Engine.Log.MessageReceivedThreaded += o.LogListener;
            if (o.Seed is { } s) Engine.SeedRandom(s);
            // A stepped run sees what its workers fetch on the frame after they start, so it repeats frame by frame.
            WorkerHandover.Of(Engine).AtFrameBoundaries = o.FixedDt != null;

            // What the layers read when they start: build settings, the calendar, fonts, the script surface, the save.
            Engine.AddService(o.Build);
            Engine.AddService(o.WallClock ?? (o.StartTime is { } start ? new FixedStartWallClock(start) : SystemWallClock.Instance));
            Engine.AddService(new FontLibraryOptions { AtlasBudgetBytes = o.GlyphAtlasBytes });
            FontLibrary.Prefetch(Engine); // the font files are read while the window opens
            Engine.AddService(GameSurface.Config);
            Engine.AddService<ICloudSave>(new SdkCloudSave());
            Engine.AddService(new ScriptHost
            {
                Environment = static () => ResourceManager.Instance.Lua,
                Loader = static (ref string path) => ResourceManager.Instance.LuaLoader(ref path),
                MainSceneStarted = SDKToolsGather.InitSdkCallBack,
            });
            var resources = ResourceSettings.Of(Engine) with { ScriptCallLimit = o.ScriptCallLimit, ScriptMemoryLimit = o.ScriptMemoryLimit, ScriptRandomSeed = o.Seed };
            Engine.AddService(o.Resources?.Invoke(resources) ?? resources);
            ComponentLayers.Register();
            // the grey-out effect the widgets look up by name, and a material of it that files can name
            var gray = new Shader(Platform.UI.Material.GrayShaderName);
            NamedAssets.Register(gray);
            NamedAssets.Register(gray.name, new Platform.UI.Material(gray) { name = gray.name });

            // A content folder being written plays from a bundle packed from it as it is now.
            var folder = o.ContentFolder;
            if (folder != null && Directory.Exists(folder) && !PlayerBuild.IsPublishedContent(folder))
            {
                PackagedBundle.PrepareForRun(folder, Application.streamingAssetsPath);
                DevelopmentRun.SetAsideUpdate(o.DataFolder);
            }
            // The SDK and the simulated phone; in a window a person answers the phone's sheets, headless runs by themselves.
            if (SdkSetup.Install(Engine, o.DataFolder, folder, autoAnswer: o.AutoAnswer ?? o.Headless,
                    accountName: o.Seed != null ? RepeatableAccount : null, device: o.Device) is { } sdkError) throw new UserError(sdkError);

            // The content's scenes.
            IFrameDrawer[] drawers = [];
            if (o.Content != null)
            {
                var source = ContentLoader.Open(Engine, o.Content, o.ContentNamed, o.ContentSource);
                Content = source;
                var built = new BuiltScenes(source);
                Engine.Scenes.Source = built;
                // A scene missing from the content still "loads" (empty, with an error logged): it has not opened.
                Engine.Scenes.SceneLoaded += scene =>
                    _reached |= o.UntilScene != null && SameScene(scene.name, o.UntilScene) && built.LastBuilt == scene.name;
                if (source is SampleScenes) drawers = [new SampleFrameDrawer()];
            }

            // The window, or none; what draws; what the player's hands and ears meet.
            Window = o.Headless ? null : OpenWindow(o);
            Engine.Window = Window;
            Renderer = Own<IRenderer>(Window is RaylibWindow rw ? new RaylibRenderer(rw, drawers) : new HeadlessRenderer(drawers));
            Engine.Renderer = Renderer;
            InstallInput(o, replay);
            // Sound needs the window's run; headless runs and machines without an output play silently.
            var audio = Engine.AddService(Window != null ? RaylibAudioDevice.OpenOrSilent() : NullAudioDevice.Instance);
            if (audio is IDisposable closeAudio) Own(closeAudio);

            if (o.DeveloperTools) PlaceDeveloperTools(o);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HostOptions Options { get; }

    public Engine Engine { get; }

    /// <summary>The window; none when headless.</summary>
    public IWindow? Window { get; }

    public IRenderer Renderer { get; }

    /// <summary>The scenes of the content; none for a host without content.</summary>
    public ISceneSource? Content { get; }

    /// <summary>Plays from the first scene (or the options' scene) until the window closes, the game quits, the frame
    /// count runs out or the awaited scene opens; saves the screenshots the options ask for.</summary>
    public RunResult Run()
    {
        var o = Options;
        OpenFirstScene();
        if (o.ScreenshotFolder != null) PrepareFolder(o.ScreenshotFolder, "screenshot folder");
        var frames = 0;
        // A headless run on the real clock keeps the game's frame rate instead of spinning.
        var pace = Window == null && o.FixedDt == null && o.Clock == null ? Engine.Time.Clock : null;
        var period = 1.0 / Math.Max(1, Engine.App.TargetFrameRate);
        while (!Engine.QuitRequested && (o.Frames == null || frames < o.Frames))
        {
            var due = pace?.Now + period;
            Engine.RunFrame();
            frames++;
            if (frames == 1) Debug.Log("first frame drawn"); // the start bench times the program to this line
            if (o.ScreenshotEvery is { } every && frames % every == 0)
                SaveScreenshot(Path.Combine(o.ScreenshotFolder!, $"frame-{frames:D6}.png"));
            if (_reached) break;
            if (due is { } d && d > pace!.Now) Thread.Sleep(TimeSpan.FromSeconds(d - pace.Now));
        }
        if (o.Screenshot != null) SaveScreenshot(o.Screenshot);
        Debug.Log($"run ended after {frames} frames in scene '{Engine.Scenes.Active.name}'");
        if (o.UntilScene != null && !_reached) Debug.LogWarning($"scene '{o.UntilScene}' did not open within {frames} frames");
        return new RunResult(frames, o.UntilScene == null || _reached, o.Screenshot != null ? Path.GetFullPath(o.Screenshot) : null);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="budget"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> done, int budget)
    {
        for (var i = 0; i < budget && !done(); i++) Engine.RunFrame();
        return done();
    }

    /// <summary>Runs frames while routines or tweens are going, at most <paramref name="budget"/>; returns how many ran.</summary>
    public int Settle(int budget)
    {
        bool Busy() => Engine.Routines.Count > 0 || Tweens.TotalPlayingTweens() > 0;
        var frames = 0;
        while (frames < budget && Busy())
        {
            Engine.RunFrame();
            frames++;
        }
        if (frames == budget && budget > 0 && Busy())
            Debug.LogWarning($"stopped after {frames} frames with routines or tweens still running");
        return frames;
    }

    /// <summary>Opens the options' scene, or the content's first; a scene at or after the game scene starts with the
    /// content loaded as the boot would have left it.</summary>
    private void OpenFirstScene()
    {
        var order = Content?.SceneOrder ?? throw new InvalidOperationException("this host has no content");
        var first = Options.Scene ?? order.FirstOrDefault() ?? throw new UserError("the content has no scenes");
        if (NeedsBoot(first, order)) DirectStart.Begin(() => SceneManager.LoadScene(first));
        else if (!Engine.Scenes.LoadNow(first))
            throw new UserError($"scene '{first}' is not in the content (scenes: {string.Join(", ", order)})");
    }

    /// <summary>Saves the last frame as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        try { Renderer.SaveScreenshot(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"screenshot {path} cannot be written: {e.Message}");
        }
    }

    /// <summary>Points the engine's scenes, packaged resources and scene-file asset references at <paramref name="contentDir"/>.</summary>
    public static JsonSceneSource UseContent(Engine engine, string contentDir)
    {
        var source = new JsonSceneSource(contentDir);
        engine.Scenes.Source = source;
        engine.AddService(ResourceStore.OfContent(contentDir));
        engine.AddService<IAssetResolver>(new FuncAssetResolver(FindAsset));
        return source;
    }

    /// <summary>Makes <paramref name="folder"/> (the <paramref name="what"/> of the run) if it is missing.</summary>
    public static void PrepareFolder(string folder, string what = "data folder")
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"{what} {folder} cannot be created: {e.Message}");
        }
    }

    /// <summary>Scene names match in full, or by their last part ("Logo" for "Scenes/Logo"), as the content finds them.</summary>
    public static bool SameScene(string a, string b) =>
        a == b || a.EndsWith("/" + b, StringComparison.Ordinal) || b.EndsWith("/" + a, StringComparison.Ordinal);

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
    }

    private T Own<T>(T part) where T : IDisposable
    {
        _owned.Add(part);
        return part;
    }

    private RaylibWindow OpenWindow(HostOptions o)
    {
        try
        {
            return Own(new RaylibWindow(o.Title, o.Profile, o.WindowScale)
            {
                // a recording steps game time but a person plays it at the display's pace
                TargetFps = o.FixedDt == null || o.Record != null ? Engine.App.TargetFrameRate : 0,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            throw new UserError($"could not open a window: {e.Message}; use --headless, or run under xvfb-run");
        }
    }

    private void InstallInput(HostOptions o, InputRecording? replay)
    {
        var fromWindow = Window != null ? new RaylibInputSource(Window, Engine) : null;
        if (fromWindow != null) Own(fromWindow);
        var input = InputSession.Source(o, fromWindow, replay);
        if (input != fromWindow && input is IDisposable recording) Own(recording);
        if (input == null) return;
        var manager = InputManager.For(Engine);
        var clipboard = Window != null ? new RaylibClipboard() : null;
        manager.Source = new DeviceOverlayInput(input, DeviceView, clipboard);
        if (clipboard == null) return;
        // A person is at the window: addresses open in the browser, text fields use the desktop's clipboard.
        manager.Clipboard = clipboard;
        Engine.App.UrlOpener = new BrowserUrlOpener().Open;
        DeveloperKeys.Install(Engine);
    }

    private void PlaceDeveloperTools(HostOptions o)
    {
        ScriptErrorOverlay.Place();
        // a run from a content folder restarts with the files as they are on disk
        var written = o.ContentFolder is { } f && Directory.Exists(f) && !PlayerBuild.IsPublishedContent(f) ? f : null;
        DeviceMenu.Place(o.WindowScale, written, Content as JsonSceneSource);
        if (!o.Watch) return;
        if (o.ContentFolder is not { } folder || !Directory.Exists(folder)) throw new UserError("--watch needs a content folder");
        ContentWatch.Place(folder, Content as JsonSceneSource);
        LuaAttachServer.Place(o.DataFolder);
    }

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

    private static string DeviceIdOf(int seed)
    {
        var bytes = new byte[16];
        new System.Random(seed).NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    // Scene files name assets by content path; the resource manager looks in the bundles, then the packaged resources.
    // a named asset (the grey material) first, then the content
    private static object? FindAsset(string path, Type type) => NamedAssets.Find(path, type) ?? ResourceManager.Instance.GetAsset(path, type);
}
