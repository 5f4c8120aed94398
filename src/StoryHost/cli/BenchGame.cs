/*
 * Starts the given content in its own GameHost over a temporary data folder, for benchmarks to
 * drive. The constructor performs the whole start-up or throws, so a constructed instance already
 * stands on the game scene. OpenChat has to come before StepUntilEmojiPlaced, which inspects the
 * chat's list. Dispose releases the host before deleting the folder it used.
 */
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Timing;
using StoryHost.Resources;
using StoryHost.Services;

namespace StoryHost.Cli;

/// <summary>The demo content on its own host and data folder, on the game scene with the home screen built.</summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("storyhost-bench-chat").FullName;
    private readonly GameHost _host;

    public BenchGame(string content, HostOptions options, bool windowed)
    {
        _host = new GameHost(options with
        {
            Content = content,
            ContentNamed = true,
            DataFolder = _data,
            Language = SystemLanguage.English,
            Clock = new ManualClock(),
            Headless = !windowed,
            WindowScale = 0.5f,
            Title = "bench",
            AutoAnswer = true,
            DeveloperTools = false,
        });
        if (_host.Window is { } window) window.TargetFps = 0;
        Sdk.EnsureHubs();
        var rm = ResourceManager.Instance;
        rm.StartManager();
        var loaded = false;
        rm.LoadBundleListLocal();
        rm.LoadAll(null, () => loaded = true);
        // Loading reports back through the callback while the engine is stepped. The limit of 600
        // steps, ten seconds of game time, turns a load that never finishes into the exception
        // below.
        for (var i = 0; i < 600 && !loaded; i++) Engine.Step(1.0 / 60);
        if (!loaded || !Engine.Scenes.LoadNow("Scenes/GameMain"))
            throw new InvalidOperationException("the demo content did not start");
        Engine.Steps(5);
    }

    public Engine Engine => _host.Engine;

    public void Lua(string chunk) => ResourceManager.Instance.Lua.DoString(chunk, "bench");

    public void OpenChat()
    {
        Lua("App.openStory(require('Game/ChatStory').characters[1]); App.click('chapter1'); require('Game/Chat').wait = nil");
        Engine.Steps(3);
    }

    public void StepUntilEmojiPlaced()
    {
        for (var i = 0; i < 10; i++)
        {
            Engine.Step(1.0 / 60);
            // Counts the entries whose bubble holds an emoji object and stops at the first step
            // with one. After ten steps it returns without an error, so the caller is not
            // guaranteed an emoji.
            if (ResourceManager.Instance.Lua.DoString("local n = 0; for _, e in ipairs(require('Game/Chat').list.entries) do if e.obj and e.obj.transform:Find('Bubble/Text/Emoji') then n = n + 1 end end; return n", "bench").FirstOrDefault() is long n && n > 0)
                return;
        }
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        _host.Dispose();
        // An IOException here only leaves the temporary folder behind; it does not spoil a
        // finished run.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
