using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;

namespace StoryHost.Platform.Crash;

/// <summary>
/// The crash reporter: once enabled, unhandled exceptions and logged exceptions are appended to
/// "crash.log" in the data folder with the application id, so a crash can be looked at after the fact.
/// </summary>
public static class CrashReporter
{
    private static string? _appId;
    private static bool _enabled;
    private static readonly object Lock = new();

    public static string LogPath => Path.Combine(Application.persistentDataPath, "crash.log");

    public static void Init(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId)) throw new ArgumentException("the crash reporter needs an application id");
        _appId = appId;
    }

    public static void EnableExceptionHandler()
    {
        if (_appId == null) throw new InvalidOperationException("the crash reporter is not initialised");
        if (_enabled) return;
        _enabled = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write("unhandled", e.ExceptionObject?.ToString() ?? "");
        LogHub.MessageReceivedThreaded += (message, stack, type) =>
        {
            if (type == LogType.Exception) Write("exception", message + "\n" + stack);
        };
    }

    private static void Write(string kind, string text)
    {
        try
        {
            lock (Lock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
                File.AppendAllText(LogPath, $"{DateTime.UtcNow:O} [{_appId}] {kind}: {text}\n");
            }
        }
        catch (IOException) { /* nowhere to report to */ }
    }
}
