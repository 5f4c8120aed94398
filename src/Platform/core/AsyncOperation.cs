using StoryHost.Platform.Core.Routines;


namespace StoryHost.Platform.Core;

/// <summary>
/// Work that finishes later (a load, a download). Routines can yield it; its completion is observed on the
/// main thread, once a frame by the engine or whenever <see cref="isDone"/> is read.
/// </summary>
public abstract class AsyncOperation : YieldInstruction, IWaitCondition
{
    private bool _done;
    private Action<AsyncOperation>? _completed;

    public bool isDone
    {
        get
        {
            if (!_done) Poll();
            return _done;
        }
    }

    bool IWaitCondition.IsDone => isDone;

    public virtual float progress => _done ? 1f : 0f;
    public int priority { get; set; }
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once on the main thread when the work has finished; at once when it already has.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (_done) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Looks at the work and calls <see cref="Complete"/> when it has finished. Main thread only.</summary>
    protected abstract void Poll();

    protected void Complete()
    {
        if (_done) return;
        _done = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Has the running engine poll this operation every frame until it is done.</summary>
    protected void Track()
    {
        if (Engine.HasCurrent) Engine.Current.GetService(() => new AsyncOperationPump()).Add(this);
    }

    internal void PollFromPump()
    {
        if (!_done) Poll();
    }
}
