namespace StoryHost.Resources;

/// <summary>
/// The progress record of one loading pass: each finished bundle counts one and is reported; the finish
/// step runs once, when the count reaches the number of entries the pass started with (at once for none).
/// </summary>
public sealed class BundleLoadPass
{
    private readonly Action<int, int>? _progress;
    private readonly Action _finish;
    private bool _finished;

    public BundleLoadPass(int count, Action<int, int>? progress, Action finish)
    {
        this.count = count;
        _progress = progress;
        _finish = finish;
    }

    /// <summary>Bundles finished so far.</summary>
    public int n { get; private set; }

    /// <summary>Entries of the list when the pass started.</summary>
    public readonly int count;

    /// <summary>Runs the finish step at once when there is nothing to wait for.</summary>
    public void Begin()
    {
        if (count == 0)
            Finish();
    }

    /// <summary>One bundle is done (loaded or not).</summary>
    public void Report()
    {
        n++;
        _progress?.Invoke(n, count);
        if (n == count)
            Finish();
    }

    private void Finish()
    {
        if (_finished)
            return;
        _finished = true;
        _finish();
    }
}
