/*
 * Builds the engine that widget tests run on and gives them short ways to make objects and move
 * time. The constructor creates the host on a manual clock, wraps that same engine and clock in a
 * TestEngine, replaces the resource settings, and only then adds the ResourceManager and the
 * canvas. Time advances when a test calls Step or Steps.
 */
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;
using StoryHost.Resources;
using StoryHost.Tests.Content;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Widgets;

/// <summary>A headless 1080 × 1920 engine with the game's host, a canvas, and a resource manager whose packaged
/// resources are the textures and objects a test puts in <see cref="Assets"/> (by path without extension).</summary>
public sealed class WidgetRig : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly GameHost _host;

    public WidgetRig()
    {
        _host = new GameHost(new HostOptions { Content = null, DataFolder = _dir["data"], Headless = true, Clock = new ManualClock(), DeveloperTools = false });
        Test = new TestEngine((ManualClock)_host.Engine.Time.Clock, _ => _host.Engine);
        // The with expression keeps the host's other settings. Packaged looks in Assets at the
        // time of each request, so a test can add entries after construction; an unknown path or
        // an entry of the wrong type gives null.
        Test.Engine.AddService(Test.Engine.GetService<ResourceSettings>() with
        {
            BundlePath = _dir["data"],
            localABPath = _dir["none.bundle"],
            CipherKey = "0123456789abcdef0123456789abcdef",
            PlayerId = () => "p",
            Packaged = (path, type) => Assets.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null,
            Cloud = null,
        });
        new GameObject("ResourceManager").AddComponent<ResourceManager>();
        Canvas = UIFactory.CreateCanvas("canvas");
    }

    public TestEngine Test { get; }
    public Canvas Canvas { get; }
    public Dictionary<string, object> Assets { get; } = new();

    /// <summary>A texture of the given size, served at <paramref name="path"/> (a content path with extension).</summary>
    public Texture2D Picture(string path, int width = 8, int height = 4)
    {
        var t = new Texture2D(width, height);
        // The key must take the form the Packaged lookup receives, hence the conversion from a
        // content path. A second picture at the same path replaces the first.
        Assets[AssetPaths.PackagedPath(path)] = t;
        return t;
    }

    public RectTransform Rect(string name, Vector2 size, Transform? parent = null) => UIFactory.CreateRect(parent ?? Canvas.transform, name, size);

    public Image Image(string name, Transform? parent = null) => UIFactory.CreateImage(parent ?? Canvas.transform, name, new Vector2(100, 100));

    public void Step(double seconds = 1.0 / 60) => Test.Step(seconds);

    public void Steps(int frames, double seconds = 1.0 / 60) => Test.Steps(frames, seconds);

    public void Dispose()
    {
        // The temporary folder goes last because the host's data folder lies inside it.
        Test.Dispose();
        _host.Dispose();
        _dir.Dispose();
    }
}
