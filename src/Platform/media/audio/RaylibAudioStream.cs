using Raylib_cs;

namespace StoryHost.Platform.Media.Audio;

/// <summary>A raylib audio stream fed from a sample queue once a frame, a whole buffer at a time.</summary>
internal sealed unsafe class RaylibAudioStream(AudioStream stream, int sampleRate, int channels, List<RaylibAudioStream> owner) : IAudioStream
{
    private const int BufferFrames = 2048;
    private readonly SampleQueue _queue = new();
    private readonly short[] _chunk = new short[BufferFrames * channels];
    private bool _disposed;

    public int SampleRate => sampleRate;
    public int Channels => channels;
    public float Volume { set => Raylib.SetAudioStreamVolume(stream, value); }

    public void Write(ReadOnlySpan<short> interleaved) => _queue.Write(interleaved);
    public void Flush() => _queue.Clear();
    public void Play() => Raylib.PlayAudioStream(stream);
    public void Pause() => Raylib.PauseAudioStream(stream);

    /// <summary>Hands the device a buffer whenever it has used one up; silence fills a buffer the queue cannot.</summary>
    internal void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            var n = _queue.Read(_chunk);
            Array.Clear(_chunk, n, _chunk.Length - n);
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        owner.Remove(this);
        Raylib.UnloadAudioStream(stream);
    }
}
