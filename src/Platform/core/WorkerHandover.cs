namespace StoryHost.Platform.Core;

/// <summary>
/// Background work of an engine (a clock fetch, web transfers). When <see cref="AtFrameBoundaries"/> is on, as for a
/// run on a stepped clock, each frame begins by waiting until the work started before it has ended, so its result is
/// there for the frame after it started, every time; otherwise the work runs free and is seen whenever it ends.
/// </summary>
public sealed class WorkerHandover : IEngineSystem
{
    private readonly List<Task> _pending = new();

    private WorkerHandover() { }

    public static WorkerHandover Of(Engine engine) => engine.GetService(static () => new WorkerHandover());

    public bool AtFrameBoundaries { get; set; }

    /// <summary>The longest a frame waits for work it hands over; work still running after it is seen when it ends.</summary>
    public TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>Runs <paramref name="work"/> on a pool thread.</summary>
    public void Run(Action work)
    {
        if (AtFrameBoundaries) Track(Task.Run(work));
        else ThreadPool.QueueUserWorkItem(_ => work());
    }

    /// <summary>Counts <paramref name="task"/> as work to hand over.</summary>
    public void Track(Task task)
    {
        if (!AtFrameBoundaries) return;
        lock (_pending) _pending.Add(task);
    }

    void IEngineSystem.BeginFrame()
    {
        Task[] tasks;
        lock (_pending)
        {
            if (_pending.Count == 0) return;
            tasks = _pending.ToArray();
            _pending.Clear();
        }
        try { Task.WaitAll(tasks, Patience); }
        catch (AggregateException) { } // the work reports its own failure where its result is read
    }
}
