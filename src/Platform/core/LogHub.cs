using StoryHost.Platform.Core.Log;

namespace StoryHost.Platform.Core;

/// <summary>
/// Where log messages go: the console and the log file of the process, and the listeners of the engine current
/// where the message was logged (<see cref="Engine.Log"/>), or of the process when no engine is running.
/// </summary>
public static class LogHub
{
    private static readonly object FileLock = new();
    private static StreamWriter? _file;

    /// <summary>Write messages to standard error (on by default).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level written to the console; information is written too unless raised.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    /// <summary>The listeners of messages logged while no engine is running (command-line tools); they hear them at once.</summary>
    public static LogChannel Process { get; } = new(hasThread: false);

    /// <summary>The listeners of the current engine, or of the process when none is running.</summary>
    public static LogChannel Current => Engine.CurrentOrNull?.Log ?? Process;

    public static string? FilePath { get; private set; }

    /// <summary>Appends every message to <paramref name="path"/> from now on (the previous run's file is replaced).</summary>
    public static void OpenFile(string path)
    {
        lock (FileLock)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (FileLock) { _file?.Dispose(); _file = null; FilePath = null; }
    }

    public static void Write(LogType type, string message, string stackTrace)
    {
        var line = $"[{Label(type)}] {message}";
        if (ConsoleEnabled && Rank(type) <= Rank(ConsoleLevel))
            Console.Error.WriteLine(type is LogType.Exception && stackTrace.Length > 0 ? line + "\n" + stackTrace : line);
        lock (FileLock)
        {
            if (_file != null)
            {
                _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
                if (stackTrace.Length > 0 && type is LogType.Error or LogType.Exception) _file.WriteLine(stackTrace);
            }
        }
        Current.Publish(message, stackTrace, type);
    }

    private static int Rank(LogType t) => t switch
    {
        LogType.Exception or LogType.Error or LogType.Assert => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    private static string Label(LogType t) => t switch
    {
        LogType.Error => "error",
        LogType.Assert => "assert",
        LogType.Warning => "warning",
        LogType.Exception => "exception",
        _ => "info",
    };
}
