using StoryHost.DevServer;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Timing;
using StoryHost.Resources;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Content;

/// <summary>A headless engine, a temporary data folder, a content server on loopback and a recording cloud save.</summary>
public sealed class ResourceHarness : IDisposable
{
    public readonly TempFolder Dir = new();
    public readonly TestEngine Engine;
    public readonly DevelopmentServer Server;
    public readonly FakeCloud Cloud = new();
    public TestWallClock Clock { get; } = new() { UnixSeconds = 1_700_000_000 };

    public long UnixSeconds { get => Clock.UnixSeconds; set => Clock.UnixSeconds = value; }
    /// <summary>
    /// The settings read this through a delegate, so a change after Create takes effect at once.
    /// ContentPublicKey is handed over by value and has to be set before Create.
    /// </summary>
    public string Player = "device-1";

    /// <summary>The public key bundle lists must be signed with; empty accepts unsigned lists.</summary>
    public string ContentPublicKey = "";

    /// <summary>The stall limit of content requests, when a test needs one other than the settings' default.</summary>
    public int? DownloadStallSeconds;

    /// <summary>The largest bundle download, when a test needs one other than the settings' default.</summary>
    public long? DownloadMaxBytes;

    /// <summary>Where the content comes from (version.txt and bundleList/ under it): the development server unless set.</summary>
    public string? ContentBase;

    private ResourceSettings? _hostSettings;
    private readonly List<string> _serverLog = [];

    /// <summary>The development server's log lines so far.</summary>
    public List<string> ServerLog
    {
        get { lock (_serverLog) return [.. _serverLog]; }
    }

    public ResourceHarness()
    {
        Directory.CreateDirectory(Data);
        Host = new GameHost(new HostOptions { Content = null, DataFolder = Data, Headless = true, Clock = new ManualClock(), WallClock = Clock, DeveloperTools = false });
        Engine = new TestEngine((ManualClock)Host.Engine.Time.Clock, _ => Host.Engine);
        Directory.CreateDirectory(Served);
        Server = new DevelopmentServer(Served, 0, line => { lock (_serverLog) _serverLog.Add(line); });
        Server.Start();
    }

    /// <summary>The headless host the resource manager runs on.</summary>
    public GameHost Host { get; }

    public string Data => Dir["data"];
    public string Served => Dir["served"];
    /// <summary>
    /// No file exists here until a test packs one, so by default there is no packaged bundle to
    /// fall back to.
    /// </summary>
    public string Packaged => Dir["streaming/Android/default.bundle"];

    public ResourceManager Create(Func<string, Type, object?>? packaged = null)
    {
        var settings = _hostSettings ??= Engine.Engine.GetService<ResourceSettings>();
        Engine.Engine.AddService(settings with
        {
            DownloadStallSeconds = DownloadStallSeconds ?? settings.DownloadStallSeconds,
            DownloadMaxBytes = DownloadMaxBytes ?? settings.DownloadMaxBytes,
            BundlePath = Data,
            BundleListURI = (ContentBase ?? Server.BaseUrl) + "/bundleList/Android",
            localABPath = Packaged,
            CipherKey = "0123456789abcdef0123456789abcdef",
            PlayerId = () => Player,
            Clock = Clock,
            Packaged = packaged ?? ((_, _) => null),
            Cloud = Cloud,
            ContentPublicKey = ContentPublicKey,
        });
        return new GameObject("ResourceManager").AddComponent<ResourceManager>();
    }

    /// <summary>
    /// One boot's content check against the served folder: "update " or "local " and the text of
    /// "Lua/main.lua.txt" in the content it ends with.
    /// </summary>
    public string Boot()
    {
        var rm = Create();
        rm.versionStr = "0.0.0.0";
        bool? differs = null;
        rm.LoadVersion((ContentBase ?? Server.BaseUrl) + "/version.txt", d => differs = d);
        StepUntil(() => differs is not null);
        var listed = !differs!.Value;
        if (differs.Value)
            rm.LoadBundleList(rm.GetBundleListURI(), () => listed = true);
        else
            rm.LoadBundleListLocal();
        StepUntil(() => listed);
        var finished = false;
        rm.LoadAll(null, () => finished = true);
        StepUntil(() => finished);
        var text = rm.ReadAssetTxt("Lua/main.lua.txt");
        Object.DestroyImmediate(rm.gameObject);
        return (differs.Value ? "update " : "local ") + text;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, waiting for the loopback server in between.</summary>
    public void StepUntil(Func<bool> done)
    {
        // The deadline is in real time, so a callback that never comes fails the test instead of
        // hanging the run, however much engine time has passed.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the resource manager did not finish");
            Engine.Step();
            Thread.Sleep(1);
        }
    }

    public void Serve(string relative, string text) => ContentFixture.Write(Served, relative, text);

    public bool Logged(LogType type, string fragment) => Engine.Logged(type, fragment);

    public void Dispose()
    {
        Server.Dispose();
        Engine.Dispose();
        Host.Dispose();
        Dir.Dispose();
    }

    /// <summary>
    /// SavedGame only records the text and leaves PlayerInfoJson alone, so a change to
    /// PlayerInfoJson seen in a test was made by the code under test.
    /// </summary>
    public sealed class FakeCloud : ICloudSave
    {
        public bool isGoogleGame { get; set; } = true;
        public string PlayerInfoJson { get; set; } = "";
        public List<string> Uploads { get; } = [];
        public void SavedGame(string data) => Uploads.Add(data);
        /// <summary>
        /// Returns true but never calls answered, so a test hears no result for an upload.
        /// </summary>
        public bool HearUploadAnswers(Action<string> answered) => true;
    }
}
