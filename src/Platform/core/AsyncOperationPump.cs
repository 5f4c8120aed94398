namespace StoryHost.Platform.Core;

/// <summary>Polls unfinished operations once a frame, so their completion is seen even when nothing waits on them.</summary>
internal sealed class AsyncOperationPump : IEngineSystem
{
    private readonly List<AsyncOperation> _pending = new();

    public void Add(AsyncOperation op)
    {
        if (!_pending.Contains(op)) _pending.Add(op);
    }

    public void EarlyUpdate()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            op.PollFromPump();
            if (op.isDone) _pending.Remove(op);
        }
    }
}
