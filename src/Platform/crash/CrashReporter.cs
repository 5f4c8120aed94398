using StoryHost.Platform.Core;

namespace StoryHost.Platform.Crash;

/// <summary>
/// The crash reporter of the current engine: once enabled, unhandled exceptions and logged exceptions are appended to
/// "crash.log" in the engine's data folder with the application id, so a crash can be looked at after the fact.
/// </summary>
public static class CrashReporter
{
    private static int _hooked;

    // The runtime raises the unhandled-exception event outside the failing thread's flow, so a worker's crash has no
    // current engine: it goes to every engine that enabled the reporter.
    private static readonly List<WeakReference<CrashLog>> _enabledLogs = [];

    public static void Init(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId)) throw new ArgumentException("the crash reporter needs an application id");
        Of(Engine.Current).AppId = appId;
    }

    public static void EnableExceptionHandler()
    {
        var log = Of(Engine.Current);
        var first = !log.Enabled;
        log.Enable();
        if (first) lock (_enabledLogs) _enabledLogs.Add(new WeakReference<CrashLog>(log));
        // One handler for the process; it reports to the engine of the flow that crashed.
        if (Interlocked.Exchange(ref _hooked, 1) == 0) AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    private static CrashLog Of(Engine engine) => engine.GetService(() => new CrashLog(engine));

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        var text = e.ExceptionObject?.ToString() ?? "";
        foreach (var log in Receivers(Engine.CurrentOrNull)) log.Write("unhandled", text);
    }

    /// <summary>Where an unhandled exception is written: the failing flow's engine, else every engine that enabled the reporter.</summary>
    internal static IReadOnlyList<CrashLog> Receivers(Engine? current)
    {
        if (current?.FindService<CrashLog>() is { Enabled: true } own) return [own];
        lock (_enabledLogs)
        {
            _enabledLogs.RemoveAll(w => !w.TryGetTarget(out _));
            return [.. _enabledLogs.Select(w => w.TryGetTarget(out var l) ? l : null).OfType<CrashLog>()];
        }
    }
}
