using StoryHost.Platform.Core;

namespace StoryHost.Platform.Crash;

/// <summary>
/// The crash reporter of the current engine: once enabled, unhandled exceptions and logged exceptions are appended to
/// "crash.log" in the engine's data folder with the application id, so a crash can be looked at after the fact.
/// </summary>
public static class CrashReporter
{
    private static int s_hooked;

    public static void Init(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId)) throw new ArgumentException("the crash reporter needs an application id");
        Of(Engine.Current).AppId = appId;
    }

    public static void EnableExceptionHandler()
    {
        Of(Engine.Current).Enable();
        // One handler for the process; it reports to the engine of the flow that crashed.
        if (Interlocked.Exchange(ref s_hooked, 1) == 0) AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    private static CrashLog Of(Engine engine) => engine.GetService(() => new CrashLog(engine));

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (Engine.HasCurrent && Engine.Current.FindService<CrashLog>() is { Enabled: true } log)
            log.Write("unhandled", e.ExceptionObject?.ToString() ?? "");
    }
}
