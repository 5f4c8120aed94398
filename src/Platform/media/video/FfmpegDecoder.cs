/*
 * Decodes a video file once from start to end by running ffmpeg as a child process and reading raw
 * bytes from its standard output. The constructor starts the picture process and its thread at
 * once; a sound process and thread follow only when there is a stream to fill and the file has
 * audio. ReadFrames is held back by the bounded Frames queue, whose consumer returns used buffers
 * through Recycle, while ReadSamples paces itself by the playhead callback. Dispose sets the
 * shared _disposed flag, cancels the queue and kills the processes, which gets the threads out of
 * their loops.
 */
using System.Diagnostics;
using StoryHost.Platform.Media.Audio;

namespace StoryHost.Platform.Media.Video;

/// <summary>
/// One run through a video file: an ffmpeg process writes its frames as raw RGBA at a constant rate (scaled to the size
/// asked for), a thread of ours queues them with their times, and a second process and thread feed its sound to an
/// audio stream, kept about a second ahead of the picture.
/// </summary>
internal sealed class FfmpegDecoder : IDisposable
{
    private const int QueuedFrames = 4;
    private readonly Process _video;
    private readonly Process? _audio;
    private readonly IAudioStream? _sound;
    /// <summary>
    /// Called on the sound thread, and compared in seconds with the sound already written.
    /// </summary>
    private readonly Func<double> _playhead;
    private readonly int _frameBytes;
    private readonly Stack<byte[]> _spare = new();
    private volatile string? _error;
    private volatile bool _disposed;
    private long _decoded;

    public FfmpegDecoder(string file, VideoInfo info, int width, int height, IAudioStream? sound, Func<double> playhead)
    {
        Info = info;
        Width = width;
        Height = height;
        _frameBytes = width * height * 4;
        _sound = sound;
        _playhead = playhead;
        Frames = new FrameQueue(QueuedFrames);
        // The invariant culture keeps a decimal comma out of ffmpeg's arguments; 30000/1001
        // becomes "29.97003".
        var rate = info.FrameRate.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
        _video = Start(file, "-an", "-sn", "-vf", $"scale={width}:{height}", "-pix_fmt", "rgba", "-fps_mode", "cfr", "-r", rate, "-f", "rawvideo", "pipe:1");
        // Started only after the fields and Frames are set, because the thread uses them at once.
        new Thread(ReadFrames) { IsBackground = true, Name = "video frames" }.Start();
        if (sound != null && info.HasAudio)
        {
            _audio = Start(file, "-vn", "-sn", "-ac", sound.Channels.ToString(), "-ar", sound.SampleRate.ToString(), "-f", "s16le", "pipe:1");
            new Thread(ReadSamples) { IsBackground = true, Name = "video sound" }.Start();
        }
    }

    public VideoInfo Info { get; }
    public int Width { get; }
    public int Height { get; }
    public FrameQueue Frames { get; }

    /// <summary>Frames read from the decoder so far.</summary>
    public long Decoded => Interlocked.Read(ref _decoded);

    /// <summary>Why decoding stopped early, once it has.</summary>
    public string? Error => _error;

    /// <summary>Gives a frame's buffer back for reuse.</summary>
    public void Recycle(VideoFrame frame)
    {
        // A buffer of another size would shift the frame boundaries, since ReadFrames fills each
        // buffer to its end.
        if (frame.Pixels.Length != _frameBytes) return;
        lock (_spare) if (_spare.Count < QueuedFrames + 2) _spare.Push(frame.Pixels);
    }

    private static Process Start(string file, params string[] output)
    {
        var start = new ProcessStartInfo(FfmpegPrograms.FfmpegPath ?? throw FfmpegPrograms.Missing())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Options before "-i" apply to the input and those in output to the result, so the order
        // matters.
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", FfmpegPrograms.FileArgument(file) }.Concat(output)) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidDataException("the video decoder could not be started");
    }

    private void ReadFrames()
    {
        // Drained in the background, or ffmpeg could block on a full error pipe while this thread
        // waits for pixels.
        var errors = _video.StandardError.ReadToEndAsync();
        try
        {
            var output = _video.StandardOutput.BaseStream;
            for (long i = 0; !_disposed; i++)
            {
                byte[] buffer;
                lock (_spare) buffer = _spare.Count > 0 ? _spare.Pop() : new byte[_frameBytes];
                // A short read means the stream ended, so a partial last frame is dropped.
                if (!ReadWhole(output, buffer)) break;
                Interlocked.Increment(ref _decoded);
                // The constant output rate makes the time follow from the index: frame 75 at 25
                // frames a second is due at 3.0.
                if (!Frames.Add(new VideoFrame(buffer, i, i / Info.FrameRate))) break;
            }
            _video.WaitForExit();
            // Set before the queue is completed below, so whoever finds Frames drained can already
            // read the reason.
            if (!_disposed && _video.ExitCode != 0) _error = VideoInfo.FirstLine(errors.Result) ?? $"the decoder stopped (code {_video.ExitCode})";
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            if (!_disposed) _error = e.Message;
        }
        finally { Frames.Complete(); }
    }

    private void ReadSamples()
    {
        var output = _audio!.StandardOutput.BaseStream;
        var bytes = new byte[8192];
        var samples = new short[bytes.Length / 2];
        long written = 0;
        // Counts the samples of all channels, as written does: at 48000 Hz stereo, 192000 samples
        // are 2 seconds, and the loop waits until the playhead reaches 1.
        var perSecond = (double)_sound!.SampleRate * _sound.Channels;
        try
        {
            int n;
            while (!_disposed && (n = ReadSome(output, bytes)) > 0)
            {
                // BlockCopy counts bytes; the mask drops half a sample, which only the end of the
                // stream can leave.
                Buffer.BlockCopy(bytes, 0, samples, 0, n & ~1);
                _sound.Write(samples.AsSpan(0, n / 2));
                written += n / 2;
                // Sound runs at most a second ahead of the picture, so a pause doesn't queue the whole track.
                while (!_disposed && written / perSecond - _playhead() > 1.0) Thread.Sleep(20);
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException) { }
    }

    private static int ReadSome(Stream s, byte[] buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            // A pipe may return fewer bytes than asked for, so only 0 counts as the end.
            var n = s.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    private static bool ReadWhole(Stream s, byte[] buffer) => ReadSome(s, buffer) == buffer.Length;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Wakes a frame thread waiting in Add on a full queue. Neither thread is joined, so their
        // catch blocks expect the streams to fail under them.
        Frames.Cancel();
        foreach (var p in new[] { _video, _audio })
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
