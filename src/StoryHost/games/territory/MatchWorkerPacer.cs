using StoryHost.Platform.Core;

namespace StoryHost.Games.Territory;

/// <summary>
/// Paces the match's worker threads by game time. At the start of every frame it lets each worker whose
/// sleep has run out take its next step, and waits until the worker sleeps again, so what a worker writes is
/// there for the frame that follows its wake-up time, on a real clock and on a stepped one alike.
/// </summary>
public sealed class MatchWorkerPacer : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<MatchWorker> _workers = new();

    private MatchWorkerPacer(Engine engine) => _engine = engine;

    public static MatchWorkerPacer Of(Engine engine) => engine.GetService(() => new MatchWorkerPacer(engine));

    /// <summary>Game time the workers sleep against, in seconds.</summary>
    public double Now => _engine.Time.timeAsDouble;

    /// <summary>Workers started and not yet ended.</summary>
    public int Running
    {
        get { lock (_workers) return _workers.Count(w => !w.Finished); }
    }

    internal void Add(MatchWorker worker)
    {
        lock (_workers) _workers.Add(worker);
    }

    /// <summary>Stops every worker of this engine (its run is ending); true when all their threads have ended.</summary>
    public bool StopAll(TimeSpan timeoutEach)
    {
        MatchWorker[] workers;
        lock (_workers) workers = _workers.ToArray();
        var all = true;
        foreach (var w in workers) all &= w.Stop(timeoutEach);
        return all;
    }

    void IEngineSystem.EarlyUpdate() => Advance(Now);

    /// <summary>Wakes, in start order, every worker whose sleep ends by <paramref name="now"/>.</summary>
    public void Advance(double now)
    {
        MatchWorker[] workers;
        lock (_workers)
        {
            _workers.RemoveAll(w => w.Finished);
            workers = _workers.ToArray();
        }
        foreach (var w in workers) w.RunUntil(now);
    }
}
