using StoryHost.Platform.Core;

namespace StoryHost.Games.Territory;

/// <summary>
/// A worker thread of the match that sleeps in whole game-time steps (<see cref="MatchWorkerPacer"/>) and can
/// be stopped: a stopped worker wakes at once, its <see cref="Sleep"/> answers false, and it ends.
/// </summary>
public sealed class MatchWorker
{
    // The main thread waits this long at most for a worker to take one step; a worker is never meant to get near it.
    private static readonly TimeSpan _stepTimeout = TimeSpan.FromSeconds(5);

    private readonly Action<MatchWorker> _body;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _parked = new(0);
    private double _wakeAt;
    private volatile bool _stopped;
    private volatile bool _finished;

    private MatchWorker(string name, Action<MatchWorker> body)
    {
        _body = body;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
    }

    /// <summary>Starts <paramref name="body"/> on a new thread; it runs up to its first sleep before this returns.</summary>
    public static MatchWorker Start(string name, Action<MatchWorker> body)
    {
        var pacer = MatchWorkerPacer.Of(Engine.Current);
        var w = new MatchWorker(name, body) { _wakeAt = pacer.Now };
        pacer.Add(w);
        w._thread.Start();
        w.WaitParked();
        return w;
    }

    public bool Finished => _finished;

    /// <summary>True while the thread exists.</summary>
    public bool IsAlive => _thread.IsAlive;

    /// <summary>On the worker: sleeps <paramref name="milliseconds"/> of game time; false when stopped meanwhile.</summary>
    public bool Sleep(int milliseconds)
    {
        if (_stopped) return false;
        Volatile.Write(ref _wakeAt, Volatile.Read(ref _wakeAt) + milliseconds / 1000.0);
        _parked.Release();
        _wake.Wait();
        return !_stopped;
    }

    /// <summary>Stops the worker and waits for its thread to end; true when it has.</summary>
    public bool Stop(TimeSpan timeout)
    {
        _stopped = true;
        _wake.Release();
        return _thread.Join(timeout);
    }

    /// <summary>On the main thread: lets the worker run while its wake-up time is due.</summary>
    internal void RunUntil(double now)
    {
        // Game time adds up frame times in single precision: a wake-up due at 1 s may be reached at 0.9999999 s.
        while (!_finished && !_stopped && Volatile.Read(ref _wakeAt) <= now + 1e-6)
        {
            _wake.Release();
            if (!WaitParked()) return;
        }
    }

    private bool WaitParked()
    {
        if (_parked.Wait(_stepTimeout)) return true;
        Debug.LogWarning($"{_thread.Name}: the worker did not come back within {_stepTimeout.TotalSeconds} s");
        return false;
    }

    private void Run()
    {
        try { _body(this); }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            _finished = true;
            _parked.Release();
        }
    }
}
