using System.Collections.Concurrent;

namespace StoryHost.Platform.Core.Log;

/// <summary>
/// Where log messages go: the console, a log file, listeners called on the logging thread, and one
/// main-thread listener slot that receives messages from every thread between frames.
/// </summary>
public static class LogHub
{
    private static readonly object FileLock = new();
    private static readonly ConcurrentQueue<(string, string, LogType)> ForMainThread = new();
    private static StreamWriter? _file;
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Write messages to standard error (on by default).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level written to the console; information is written too unless raised.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    /// <summary>Called on the thread that logged.</summary>
    public static event Action<string, string, LogType>? MessageReceivedThreaded;

    /// <summary>The main-thread listener slot: messages of every thread, delivered on the main thread.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    public static string? FilePath { get; private set; }

    internal static void SetMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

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
        try { MessageReceivedThreaded?.Invoke(message, stackTrace, type); }
        catch { /* a failing listener must not break logging */ }
        if (MessageReceived == null) return;
        if (Environment.CurrentManagedThreadId == _mainThreadId) Deliver(message, stackTrace, type);
        else ForMainThread.Enqueue((message, stackTrace, type));
    }

    /// <summary>Hands messages logged on other threads to the main-thread listener.</summary>
    internal static void DeliverQueued()
    {
        while (ForMainThread.TryDequeue(out var m)) Deliver(m.Item1, m.Item2, m.Item3);
    }

    private static void Deliver(string message, string stackTrace, LogType type)
    {
        try { MessageReceived?.Invoke(message, stackTrace, type); }
        catch { /* a failing listener must not break logging */ }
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
