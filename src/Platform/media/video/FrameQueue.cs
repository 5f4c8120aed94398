using System.Diagnostics;

namespace StoryHost.Platform.Media.Video;

/// <summary>Decoded frames on their way from the decoder's thread to the main thread, a few at most.</summary>
internal sealed class FrameQueue(int capacity)
{
    private readonly Queue<VideoFrame> _frames = new();
    private bool _completed;
    private bool _cancelled;

    /// <summary>The decoder's side: waits while the queue is full; false once the queue was cancelled.</summary>
    public bool Add(VideoFrame frame)
    {
        lock (_frames)
        {
            while (_frames.Count >= capacity && !_cancelled) Monitor.Wait(_frames);
            if (_cancelled) return false;
            _frames.Enqueue(frame);
            Monitor.PulseAll(_frames);
            return true;
        }
    }

    /// <summary>No more frames will come.</summary>
    public void Complete() { lock (_frames) { _completed = true; Monitor.PulseAll(_frames); } }

    /// <summary>Lets a waiting decoder go and refuses frames from now on.</summary>
    public void Cancel() { lock (_frames) { _cancelled = true; _frames.Clear(); Monitor.PulseAll(_frames); } }

    /// <summary>A decoded frame waits.</summary>
    public bool HasFrame { get { lock (_frames) return _frames.Count > 0; } }

    /// <summary>True when no frame is left and none will come.</summary>
    public bool Drained { get { lock (_frames) return _completed && _frames.Count == 0; } }

    /// <summary>The next frame if it is due by <paramref name="time"/>; with <paramref name="wait"/>, waits up to that long for
    /// the decoder to produce it.</summary>
    public VideoFrame? TakeDue(double time, TimeSpan wait)
    {
        lock (_frames)
        {
            var started = Stopwatch.GetTimestamp();
            while (_frames.Count == 0 && !_completed && !_cancelled)
            {
                var left = wait - Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero || !Monitor.Wait(_frames, left)) break;
            }
            if (_frames.Count == 0 || _frames.Peek().Time > time) return null;
            var f = _frames.Dequeue();
            Monitor.PulseAll(_frames);
            return f;
        }
    }
}
