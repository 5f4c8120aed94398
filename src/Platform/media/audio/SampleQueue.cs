/*
 * Keeps samples in a ring buffer: _start is the oldest sample, _count how many follow it, wrapping
 * past the array's end. Public members take the lock, so writer and reader may be on different
 * threads.
 */
namespace StoryHost.Platform.Media.Audio;

/// <summary>A first-in, first-out queue of samples that one thread fills and another drains.</summary>
internal sealed class SampleQueue
{
    private short[] _buffer = new short[1 << 16];
    private int _start;
    private int _count;

    public int Count { get { lock (this) return _count; } }

    public void Write(ReadOnlySpan<short> samples)
    {
        lock (this)
        {
            // Grows rather than dropping samples. The keeping read lays the old ones out from
            // index 0, which is why _start becomes 0 while _count stands.
            if (_count + samples.Length > _buffer.Length)
            {
                var bigger = new short[Math.Max(_buffer.Length * 2, _count + samples.Length)];
                Read(bigger.AsSpan(0, _count), keep: true);
                _buffer = bigger;
                _start = 0;
            }
            // Copies in two parts when the free space wraps: with 65536 slots, _start 65000 and
            // _count 500, writing 100 puts 36 at 65500 and 64 at index 0.
            var end = (_start + _count) % _buffer.Length;
            var first = Math.Min(samples.Length, _buffer.Length - end);
            samples[..first].CopyTo(_buffer.AsSpan(end));
            samples[first..].CopyTo(_buffer);
            _count += samples.Length;
        }
    }

    /// <summary>Takes up to <paramref name="into"/>'s length of samples; returns how many.</summary>
    public int Read(Span<short> into) { lock (this) return Read(into, keep: false); }

    public void Clear() { lock (this) { _start = 0; _count = 0; } }

    /// <summary>
    /// Takes no lock itself; callers must hold it.
    /// </summary>
    private int Read(Span<short> into, bool keep)
    {
        var n = Math.Min(into.Length, _count);
        var first = Math.Min(n, _buffer.Length - _start);
        _buffer.AsSpan(_start, first).CopyTo(into);
        _buffer.AsSpan(0, n - first).CopyTo(into[first..]);
        if (!keep)
        {
            _start = (_start + n) % _buffer.Length;
            _count -= n;
        }
        return n;
    }
}
