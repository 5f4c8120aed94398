namespace StoryHost.Platform.Net;

/// <summary>
/// The time limits of one transfer in wall time, on the transfer's own thread: the whole request may take
/// <c>totalSeconds</c>, and it may go <c>stallSeconds</c> without receiving anything (0: no limit). The engine's clock
/// keeps the same limits for the frames; these hold when that clock is stepped and stands still.
/// </summary>
internal sealed class TransferLimits : IDisposable
{
    private readonly CancellationTokenSource _total;
    private readonly CancellationTokenSource _stall = new();
    private readonly CancellationTokenSource _linked;
    private readonly TimeSpan _stallAfter;

    public TransferLimits(int totalSeconds, int stallSeconds, CancellationToken outer)
    {
        _total = CancellationTokenSource.CreateLinkedTokenSource(outer);
        if (totalSeconds > 0) _total.CancelAfter(TimeSpan.FromSeconds(totalSeconds));
        _stallAfter = stallSeconds > 0 ? TimeSpan.FromSeconds(stallSeconds) : Timeout.InfiniteTimeSpan;
        _stall.CancelAfter(_stallAfter);
        _linked = CancellationTokenSource.CreateLinkedTokenSource(_total.Token, _stall.Token);
    }

    public CancellationToken Token => _linked.Token;

    /// <summary>Whether the transfer ended because nothing came for the stall limit (rather than the total or an abort).</summary>
    public bool Stalled => _stall.IsCancellationRequested && !_total.IsCancellationRequested;

    /// <summary>Something arrived: the stall limit starts again.</summary>
    public void Progressed()
    {
        if (!_stall.IsCancellationRequested) _stall.CancelAfter(_stallAfter);
    }

    public void Dispose()
    {
        _linked.Dispose();
        _stall.Dispose();
        _total.Dispose();
    }
}
