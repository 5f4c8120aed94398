/*
 * Turns messages, exceptions and failed assertions into text and hands each to LogHub.Write with
 * its severity and a stack trace, which is empty for plain logs.
 */
using System.Diagnostics;
using StoryHost.Platform.Core.Log;

namespace StoryHost.Platform.Core;

/// <summary>The engine log.</summary>
public static class Debug
{
    public static void Log(object? message) => LogHub.Write(LogType.Log, Text(message), "");
    /// <summary>
    /// The context is dropped here and in the warning and error overloads; only LogException writes
    /// it into the text.
    /// </summary>
    public static void Log(object? message, Object? context) => Log(message);
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(format, args));
    public static void LogWarning(object? message) => LogHub.Write(LogType.Warning, Text(message), Trace());
    public static void LogWarning(object? message, Object? context) => LogWarning(message);
    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(string.Format(format, args));
    public static void LogError(object? message) => LogHub.Write(LogType.Error, Text(message), Trace());
    public static void LogError(object? message, Object? context) => LogError(message);
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(format, args));

    public static void LogException(Exception exception) => LogException(exception, null);

    public static void LogException(Exception exception, Object? context)
    {
        // For example, " (in Door on 'Gate')" follows the exception's message.
        var where = context is null ? "" : $" (in {context.GetType().Name} on '{SafeName(context)}')";
        // An exception that was never thrown has a null StackTrace, hence the fallback.
        LogHub.Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}{where}", exception.StackTrace ?? "");
    }

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) LogHub.Write(LogType.Assert, "Assertion failed" + (message is null ? "" : ": " + message), Trace());
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    /// <summary>
    /// A name getter that throws must not lose the exception being logged.
    /// </summary>
    private static string SafeName(Object o)
    {
        try { return o.name; } catch { return "?"; }
    }

    /// <summary>
    /// Skips two frames, this method and its direct caller, so calling it through another helper
    /// would shift where the trace starts.
    /// </summary>
    private static string Trace() => new StackTrace(2, false).ToString();
}
