using System.Diagnostics;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Timing;
using StoryHost.Resources;
using StoryHost.Services;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>The demo's chat screen: the time to add 200 messages with emoji until they are laid out and their emoji
/// placed (against 200 plain labels made and laid out in the same run), and the frames a second of scrolling a
/// 500-message chat with the phone in a 540 x 960 window, against the busy UI screen in the same window.</summary>
public static class ChatBench
{
    /// <summary>
    /// A Lua table pasted into the chunk of AddMessages, so it must stay valid Lua. With six texts,
    /// message 1 takes the second, message 5 the last and message 6 wraps round to the first.
    /// </summary>
    private const string Lines = """
        { "Hey… are you awake? 🌙", "I couldn't sleep, so I walked down to the old lighthouse at the end of the pier 😊",
          "我睡不着，就沿着码头走到了尽头那座老灯塔 ✨", "Let me guess, you brought your camera 😉", "❤️ Goodnight", "今晚的海很安静 🌸 and so am I" }
        """;

    public static IEnumerable<string> Run(string content, HostOptions host)
    {
        if (!File.Exists(Path.Combine(content, "scenes.json")))
        {
            yield return $"chat: skipped (no content folder at {content})";
            yield break;
        }
        // the game's information lines would be printed between the figures
        var level = LogHub.ConsoleLevel;
        LogHub.ConsoleLevel = LogType.Warning;
        try
        {
            foreach (var line in Figures(content, host)) yield return line;
        }
        finally { LogHub.ConsoleLevel = level; }
    }

    private static IEnumerable<string> Figures(string content, HostOptions host)
    {
        var (build, plain) = BuildTimes(content, host);
        yield return $"chat of 200 messages with emoji, built and laid out headless: {build:F1} ms "
            + $"(200 plain labels: {plain:F1} ms, {build / plain:0.#}x)";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return "chat scrolling in a window: skipped (no DISPLAY; run under xvfb-run)";
            yield break;
        }
        // alternating runs, so that a busy moment of the machine weighs on both figures alike
        var busy = new List<double>();
        var chat = new List<double>();
        try
        {
            for (var i = 0; i < Runs; i++)
            {
                busy.Add(UiScreenBench.FramesPerSecond(() => BenchHosts.Windowed(DeviceProfile.Phone)));
                chat.Add(ScrollingFramesPerSecond(content, host));
            }
        }
        catch (Exception e) when (e is UserError or InvalidOperationException or DllNotFoundException)
        {
            yield break;
        }
        var (b, c) = (BenchCommand.Median(busy), BenchCommand.Median(chat));
        yield return $"chat of 500 messages scrolled, phone in 540x960 (software GL): {c:N0} frames/s "
            + $"(the busy ui screen, still, in the same window: {b:N0} frames/s, {c / b:0.##}x; medians of {Runs} alternating runs)";
    }

    /// <summary>
    /// An odd count, so that Median returns a true middle value.
    /// </summary>
    private const int Runs = 3;
    /// <summary>
    /// Fixed, unlike the measured stretch, which follows SecondsPerFigure.
    /// </summary>
    private const double WarmUpSeconds = 0.3;

    private const float WindowScale = 0.5f;

    // A chunk that adds count messages to the open chat (its list as C), from both sides in turn.
    private static string AddMessages(int count) =>
        $"local C = require('Game/Chat'); local lines = {Lines}; for i = 1, {count} do C.list:add({{ kind = i % 3 == 0 and 'me' or 'her', text = lines[i % #lines + 1] }}) end";

    private static (double Build, double Plain) BuildTimes(string content, HostOptions host)
    {
        var runs = Math.Clamp((int)(BenchCommand.SecondsPerFigure * 5), 3, 9);
        var times = new List<double>();
        var plain = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            using (var game = new Game(content, host, windowed: false))
            {
                game.OpenChat();
                var watch = Stopwatch.StartNew();
                game.Lua(AddMessages(200) + "; C.list:refresh()");
                game.StepUntilEmojiPlaced();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            plain.Add(PlainLabels());
        }
        return (BenchCommand.Median(times), BenchCommand.Median(plain));
    }

    private const string Label = "I couldn't sleep, so I walked down to the old lighthouse";

    private static double PlainLabels()
    {
        // on a host of its own, as the chat is, with its fonts loaded and the label's glyphs drawn once before the clock starts
        using var host = BenchHosts.Headless(DeviceProfile.Phone);
        var engine = host.Engine;
        var canvas = Platform.UI.Factory.UIFactory.CreateCanvas("c");
        Platform.UI.Factory.UIFactory.CreateText(canvas.transform, "warm", Label, 34, new(460, 120));
        engine.Steps(1);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 200; i++)
            Platform.UI.Factory.UIFactory.CreateText(canvas.transform, "t", Label, 34, new(460, 120));
        engine.Steps(3);
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double ScrollingFramesPerSecond(string content, HostOptions host)
    {
        using var game = new Game(content, host, windowed: true);
        game.OpenChat();
        game.Lua(AddMessages(500));
        game.Engine.Steps(5);
        var list = (Platform.UI.RectTransform)ResourceManager.Instance.Lua.DoString("return require('Game/Chat').list.content", "bench")[0]!;
        var span = list.rect.height - ((Platform.UI.RectTransform)list.parent!).rect.height;
        var frame = 0;
        void Scroll()
        {
            // a steady scroll from the top to the bottom of the whole chat and back
            var y = frame++ * 40 % (2 * span);
            list.anchoredPosition = new Platform.Core.Numerics.Vector2(0, y < span ? y : 2 * span - y);
            game.Engine.Step(1.0 / 60);
        }
        // a first stretch unmeasured: the messages' code paths are compiled on their first use
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < WarmUpSeconds) Scroll();
        watch.Restart();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < BenchCommand.SecondsPerFigure)
        {
            Scroll();
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>The demo content on its own host and data folder, on the game scene with the home screen built.</summary>
    private sealed class Game : IDisposable
    {
        private readonly string _data = Directory.CreateTempSubdirectory("storyhost-bench-chat").FullName;
        private readonly GameHost _host;

        public Game(string content, HostOptions options, bool windowed)
        {
            _host = new GameHost(options with
            {
                Content = content,
                ContentNamed = true,
                DataFolder = _data,
                Language = SystemLanguage.English,
                Clock = new ManualClock(),
                Headless = !windowed,
                WindowScale = WindowScale,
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

        /// <summary>
        /// Checks after each step and returns once at least one entry has an Emoji object under its
        /// text; entries without an object are passed over. After ten steps it returns all the
        /// same, so a run without emoji still ends.
        /// </summary>
        public void StepUntilEmojiPlaced()
        {
            for (var i = 0; i < 10; i++)
            {
                Engine.Step(1.0 / 60);
                if (ResourceManager.Instance.Lua.DoString("local n = 0; for _, e in ipairs(require('Game/Chat').list.entries) do if e.obj and e.obj.transform:Find('Bubble/Text/Emoji') then n = n + 1 end end; return n", "bench").FirstOrDefault() is long n && n > 0)
                    return;
            }
        }

        public void Dispose()
        {
            AssetBundle.UnloadAllAssetBundles(false);
            _host.Dispose();
            try { Directory.Delete(_data, true); } catch (IOException) { }
        }
    }
}
