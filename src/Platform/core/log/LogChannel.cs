using System.Collections.Concurrent;

namespace StoryHost.Platform.Core.Log;

/// <summary>
/// The log listeners of one engine: threaded ones called on the thread that logged, and main-thread ones called
/// on the engine's thread, where messages of other threads wait for the next frame.
/// </summary>
public sealed class LogChannel
{
    private readonly ConcurrentQueue<(string Message, string StackTrace, LogType Type)> _queued = new();
    private readonly bool _hasThread;
    private int _thread;

    /// <param name="hasThread">False for a channel with no engine thread: every listener hears messages at once.</param>
    internal LogChannel(bool hasThread)
    {
        _hasThread = hasThread;
        _thread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Called on the thread that logged.</summary>
    public event Action<string, string, LogType>? MessageReceivedThreaded;

    /// <summary>Messages of every thread, delivered on the engine's thread.</summary>
    public event Action<string, string, LogType>? MessageReceived;

    /// <summary>The calling thread becomes the engine's thread (the one that runs its frames).</summary>
    internal void TakeThread() => _thread = Environment.CurrentManagedThreadId;

    internal void Publish(string message, string stackTrace, LogType type)
    {
        try { MessageReceivedThreaded?.Invoke(message, stackTrace, type); }
        catch { /* a failing listener must not break logging */ }
        if (MessageReceived == null) return;
        if (!_hasThread || Environment.CurrentManagedThreadId == _thread) Deliver(message, stackTrace, type);
        else _queued.Enqueue((message, stackTrace, type));
    }

    /// <summary>Hands messages logged on other threads to the main-thread listeners.</summary>
    internal void DeliverQueued()
    {
        while (_queued.TryDequeue(out var m)) Deliver(m.Message, m.StackTrace, m.Type);
    }

    private void Deliver(string message, string stackTrace, LogType type)
    {
        try { MessageReceived?.Invoke(message, stackTrace, type); }
        catch { /* a failing listener must not break logging */ }
    }
}
