using System.Diagnostics;
using System.Runtime.InteropServices;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>
/// Times each call from native code into Lua, outermost call first, and when one has run past the limit, arms the
/// environment's count hook on the threads the call runs on, from a thread of its own (the Lua library allows that
/// of its hook setting), so that the hook stops the script with a Lua error. It measures wall time, not game time:
/// a stepped clock stands still while a script spins.
/// </summary>
/// <remarks>The hook cannot fire inside one function of Lua's C library (a pattern match that backtracks for
/// ever): a call from which the hook has not been heard for <see cref="StuckGrace"/> past the limit, while no native
/// function of the host runs, is reported to <see cref="Stuck"/>, which ends the run.</remarks>
internal sealed unsafe class CallWatchdog : IDisposable
{
    static readonly TimeSpan _period = TimeSpan.FromMilliseconds(50);

    /// <summary>How long past the limit a call may stay where the hook cannot reach it.</summary>
    public static readonly TimeSpan StuckGrace = TimeSpan.FromSeconds(2);

    [ThreadStatic] static CallWatchdog? _calling;

    readonly object _lock = new();
    readonly List<IntPtr> _threads = [];   // the main thread, then each coroutine being resumed
    readonly Timer _timer;
    int _depth;
    long _startedAt, _heardAt;
    bool _disposed, _stuckReported;

    public CallWatchdog(IntPtr mainThread)
    {
        _threads.Add(mainThread);
        _timer = new Timer(_ => ArmWhenOverdue(), null, _period, _period);
    }

    /// <summary>The debug library's hook dispatcher, which runs the Lua hook registered for the thread.</summary>
    public IntPtr Hook;

    /// <summary>The longest one call may run; zero lets it run for ever.</summary>
    public TimeSpan Limit { get; set; } = LuaEnv.DefaultCallTimeLimit;

    /// <summary>Whether the host's own code is running inside the call (a native function scripts called).</summary>
    public Func<bool> InHostCode { get; set; } = static () => false;

    /// <summary>Hears, once a call, where a call is stuck past the limit and the grace (from the watchdog's thread).</summary>
    public Action<string>? Stuck { get; set; }

    /// <summary>Calls into Lua in progress, outermost first.</summary>
    public int Depth => _depth;

    public void Enter()
    {
        if (_depth++ == 0)
        {
            Volatile.Write(ref _startedAt, Stopwatch.GetTimestamp());
            _calling = this;
        }
    }

    public void Exit()
    {
        if (--_depth != 0) return;
        _calling = null;
        // When the outermost call has returned no resume is in progress: anything still listed is a thread whose resume
        // an error cut short, which Lua may free at its next collection.
        if (_threads.Count > 1)
            lock (_lock) _threads.RemoveRange(1, _threads.Count - 1);
    }

    /// <summary>The hook has found the call overdue: the thread runs Lua code again.</summary>
    public void Heard() => Volatile.Write(ref _heardAt, Stopwatch.GetTimestamp());

    public bool Overdue =>
        Volatile.Read(ref _depth) > 0 && Limit > TimeSpan.Zero && Stopwatch.GetElapsedTime(Volatile.Read(ref _startedAt)) > Limit;

    /// <summary>What the call into the scripts running on this thread may still take: null outside a call or
    /// without a limit, zero once it is overdue.</summary>
    public static TimeSpan? TimeLeftOnThisThread
    {
        get
        {
            var w = _calling;
            if (w == null || w._depth == 0 || w.Limit <= TimeSpan.Zero) return null;
            var left = w.Limit - Stopwatch.GetElapsedTime(Volatile.Read(ref w._startedAt));
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>A coroutine is resumed (from Lua or native code); it runs until <see cref="Left"/>.</summary>
    public void Entered(IntPtr thread)
    {
        lock (_lock) _threads.Add(thread);
    }

    public void Left()
    {
        lock (_lock) if (_threads.Count > 1) _threads.RemoveAt(_threads.Count - 1);
    }

    /// <summary>The threads the hook would be armed on now, main thread first.</summary>
    internal IntPtr[] Threads
    {
        get { lock (_lock) return [.. _threads]; }
    }

    /// <summary>Arms the hook on the call's threads now, for an error the hook raises at the next instruction.</summary>
    public void ArmNow()
    {
        if (Hook == IntPtr.Zero) return;
        lock (_lock)
        {
            if (_disposed) return;
            foreach (var thread in _threads) lua_sethook(thread, Hook, MaskCount, 1);
        }
    }

    void ArmWhenOverdue()
    {
        if (!Overdue || Hook == IntPtr.Zero) return;
        lock (_lock)
        {
            if (_disposed) return;
            // every thread listed is alive: it is running, or waiting in a resume of the one after it
            foreach (var thread in _threads) lua_sethook(thread, Hook, MaskCount, 1);
            long overdueSince = Volatile.Read(ref _startedAt) + (long)(Limit.TotalSeconds * Stopwatch.Frequency);
            long lastSign = Math.Max(overdueSince, Volatile.Read(ref _heardAt));
            if (Stopwatch.GetElapsedTime(lastSign) <= StuckGrace || InHostCode() || Stuck == null || _stuckReported) return;
            _stuckReported = true;
            Stuck($"{Where(_threads[^1])} ran past the {Limit.TotalSeconds:0.###} s call limit inside the Lua library, where a script cannot be stopped");
        }
    }

    /// <summary>The running function and the script line that called it. The thread is stopped inside one C function,
    /// so its call chain holds still while it is read.</summary>
    static string Where(IntPtr thread)
    {
        LuaDebug ar;
        string? name = null, line = null;
        byte* n = stackalloc byte[] { (byte)'n', 0 };
        byte* sl = stackalloc byte[] { (byte)'S', (byte)'l', 0 };
        if (lua_getstack(thread, 0, &ar) != 0 && lua_getinfo(thread, n, &ar) != 0 && ar.Name != null)
            name = Marshal.PtrToStringUTF8((IntPtr)ar.Name);
        for (int level = 1; level < 50 && lua_getstack(thread, level, &ar) != 0; level++)
        {
            if (lua_getinfo(thread, sl, &ar) == 0 || ar.CurrentLine < 0) continue;
            line = $"{Marshal.PtrToStringUTF8((IntPtr)ar.ShortSrc)}:{ar.CurrentLine}";
            break;
        }
        return (line ?? "a script") + ": " + (name != null ? $"the call of '{name}'" : "a library call");
    }

    /// <summary>Stops watching; after it returns no hook is armed on the environment's threads.</summary>
    public void Dispose()
    {
        lock (_lock) _disposed = true;
        using var done = new ManualResetEvent(false);
        if (_timer.Dispose(done)) done.WaitOne();
    }
}
