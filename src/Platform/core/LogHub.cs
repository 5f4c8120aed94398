using StoryHost.Platform.Core.Log;

namespace StoryHost.Platform.Core;

/// <summary>
/// Where log messages go: the console of the process, the log file of the run, and the listeners of the engine current
/// where the message was logged (<see cref="Engine.Log"/>), or of the process when no engine is running.
/// </summary>
public static class LogHub
{
    // The file belongs to the flow that opened it and to the threads and tasks that flow starts, so two runs in one
    // process (two tests at once) each keep their own lines.
    private static readonly AsyncLocal<LogFile?> _fileOfFlow = new();

    private sealed class LogFile(string path)
    {
        public readonly string Path = path;
        public StreamWriter? Writer = new(path, append: false) { AutoFlush = true };
    }

    /// <summary>Write messages to standard error (on by default).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level written to the console; information is written too unless raised.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    /// <summary>The listeners of messages logged while no engine is running (command-line tools); they hear them at once.</summary>
    public static LogChannel Process { get; } = new(hasThread: false);

    /// <summary>The listeners of the current engine, or of the process when none is running.</summary>
    public static LogChannel Current => Engine.CurrentOrNull?.Log ?? Process;

    /// <summary>The run's log file; none until this flow opened one.</summary>
    public static string? FilePath => _fileOfFlow.Value?.Path;

    /// <summary>Appends every message of this run to <paramref name="path"/> from now on (the previous run's file is replaced).</summary>
    public static void OpenFile(string path)
    {
        CloseFile();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _fileOfFlow.Value = new LogFile(path);
    }

    public static void CloseFile()
    {
        if (_fileOfFlow.Value is not { } file) return;
        _fileOfFlow.Value = null;
        lock (file) { file.Writer?.Dispose(); file.Writer = null; }
    }

    public static void Write(LogType type, string message, string stackTrace)
    {
        var line = $"[{Label(type)}] {message}";
        if (ConsoleEnabled && Rank(type) <= Rank(ConsoleLevel))
            Console.Error.WriteLine(type is LogType.Exception && stackTrace.Length > 0 ? line + "\n" + stackTrace : line);
        if (_fileOfFlow.Value is { } file)
        {
            lock (file)
            {
                file.Writer?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
                if (stackTrace.Length > 0 && type is LogType.Error or LogType.Exception) file.Writer?.WriteLine(stackTrace);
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
