using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Timing;

namespace StoryHost.Tests.Platform;

/// <summary>A headless engine on a hand-stepped clock, with the log captured.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(DeviceProfile? device = null)
        : this(new ManualClock(), clock => new Engine(clock, device)) { }

    /// <summary>The engine <paramref name="build"/> makes on <paramref name="clock"/> (a host's, say).</summary>
    public TestEngine(ManualClock clock, Func<ManualClock, Engine> build)
    {
        Clock = clock;
        Engine = build(clock);
        Engine.Log.MessageReceivedThreaded += Capture;
    }

    public Engine Engine { get; }
    public ManualClock Clock { get; }
    public List<(LogType Type, string Message)> Log { get; } = new();

    public void Step(double seconds = 1.0 / 60) => Engine.Step(seconds);
    public void Steps(int frames, double seconds = 1.0 / 60) => Engine.Steps(frames, seconds);

    public bool Logged(LogType type, string fragment) => Log.Any(l => l.Type == type && l.Message.Contains(fragment));

    private void Capture(string message, string stack, LogType type)
    {
        lock (Log) Log.Add((type, message));
    }

    /// <summary>Stops capturing the log and unloads the bundles the test loaded (they hold their files open).</summary>
    public void Dispose()
    {
        Engine.Log.MessageReceivedThreaded -= Capture;
        StoryHost.Platform.Assets.AssetBundle.UnloadAllAssetBundles(false);
    }
}
