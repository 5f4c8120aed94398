using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;

namespace StoryHost.Platform.Crash;

/// <summary>The crash reporter's state in one engine: its application id and whether it records exceptions.</summary>
internal sealed class CrashLog
{
    // Engines may share a data folder; their lines must not interleave.
    private static readonly object _fileLock = new();

    private readonly Engine _engine;

    public CrashLog(Engine engine) => _engine = engine;

    public string? AppId { get; set; }
    public bool Enabled { get; private set; }

    private static string PathIn(AppEnvironment environment) => Path.Combine(environment.PersistentDataPath, "crash.log");

    public void Enable()
    {
        if (AppId == null) throw new InvalidOperationException("the crash reporter is not initialised");
        if (Enabled) return;
        Enabled = true;
        _engine.Log.MessageReceivedThreaded += (message, stack, type) =>
        {
            if (type == LogType.Exception) Write("exception", message + "\n" + stack);
        };
    }

    public void Write(string kind, string text)
    {
        var path = PathIn(_engine.Environment);
        try
        {
            lock (_fileLock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, $"{DateTime.UtcNow:O} [{AppId}] {kind}: {text}\n");
            }
        }
        catch (IOException) { /* nowhere to report to */ }
    }
}
