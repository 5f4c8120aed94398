using System.Diagnostics;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>
/// Times each call from native code into Lua, outermost call first, and when one has run past the limit, arms the
/// environment's count hook on the threads the call runs on, from a thread of its own (the Lua library allows that
/// of its hook setting), so that the hook stops the script with a Lua error. It measures wall time, not game time:
/// a stepped clock stands still while a script spins.
/// </summary>
internal sealed class CallWatchdog : IDisposable
{
    static readonly TimeSpan _period = TimeSpan.FromMilliseconds(50);

    readonly object _lock = new();
    readonly List<IntPtr> _threads = [];   // the main thread, then each coroutine being resumed
    readonly Timer _timer;
    int _depth;
    long _startedAt;
    bool _disposed;

    public CallWatchdog(IntPtr mainThread)
    {
        _threads.Add(mainThread);
        _timer = new Timer(_ => ArmWhenOverdue(), null, _period, _period);
    }

    /// <summary>The debug library's hook dispatcher, which runs the Lua hook registered for the thread.</summary>
    public IntPtr Hook;

    /// <summary>The longest one call may run; zero lets it run for ever.</summary>
    public TimeSpan Limit { get; set; } = LuaEnv.DefaultCallTimeLimit;

    public void Enter()
    {
        if (_depth++ == 0) Volatile.Write(ref _startedAt, Stopwatch.GetTimestamp());
    }

    public void Exit() => _depth--;

    public bool Overdue =>
        Volatile.Read(ref _depth) > 0 && Limit > TimeSpan.Zero && Stopwatch.GetElapsedTime(Volatile.Read(ref _startedAt)) > Limit;

    /// <summary>A coroutine is resumed (from Lua or native code); it runs until <see cref="Left"/>.</summary>
    public void Entered(IntPtr thread)
    {
        lock (_lock) _threads.Add(thread);
    }

    public void Left()
    {
        lock (_lock) if (_threads.Count > 1) _threads.RemoveAt(_threads.Count - 1);
    }

    void ArmWhenOverdue()
    {
        if (!Overdue || Hook == IntPtr.Zero) return;
        lock (_lock)
        {
            if (_disposed) return;
            // every thread listed is alive: it is running, or waiting in a resume of the one after it
            foreach (var thread in _threads) lua_sethook(thread, Hook, MaskCount, 1);
        }
    }

    /// <summary>Stops watching; after it returns no hook is armed on the environment's threads.</summary>
    public void Dispose()
    {
        lock (_lock) _disposed = true;
        using var done = new ManualResetEvent(false);
        if (_timer.Dispose(done)) done.WaitOne();
    }
}
