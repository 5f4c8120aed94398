using StoryHost.Platform.Assets;
using StoryHost.Platform.Media.Audio;

namespace StoryHost.Platform.Media.Video;

/// <summary>
/// The clock and state of one video being played, shared by the engine's video player and the media player: it opens
/// the file off the main thread, runs a decoder while playing, and each frame shows the newest decoded frame that is
/// due. Late frames are skipped, so a slow decoder costs pictures, not game time; under a stepped clock it waits for
/// each due frame instead, so the same run shows the same frames.
/// </summary>
internal sealed class VideoPlayback : IDisposable
{
    private static readonly TimeSpan _deterministicWait = TimeSpan.FromSeconds(10);
    private readonly IAudioDevice _audio;
    private string? _file;
    private Task<VideoInfo>? _opening;
    private FfmpegDecoder? _decoder;
    private IAudioStream? _sound;
    private bool _playRequested;
    private double _time;
    private long _decodedBefore;

    private readonly Func<string, VideoInfo> _probe;

    /// <param name="probe">Reads a file's streams; <see cref="VideoInfo.Probe"/> unless a test stands in for it.</param>
    public VideoPlayback(IAudioDevice audio, Func<string, VideoInfo>? probe = null)
    {
        _audio = audio;
        _probe = probe ?? VideoInfo.Probe;
    }

    public event Action? Prepared;
    public event Action? Started;
    public event Action? LoopPointReached;
    public event Action<string>? ErrorReceived;

    public VideoInfo? Info { get; private set; }
    public string? File => _file;

    /// <summary>Frames are scaled to this texture when set; otherwise drawn into one of the video's own size.</summary>
    public RenderTexture? Target { get; set; }
    public RenderTexture? Texture { get; private set; }

    public bool IsPrepared => Info != null;
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsFinished { get; private set; }
    public bool Loop { get; set; }
    public double Time => _time;
    public long Frame { get; private set; } = -1;
    /// <summary>Frames decoded in the current run through the file, or in the last one once it has ended.</summary>
    public long FramesDecoded => _decoder?.Decoded ?? _decodedBefore;

    /// <summary>Frames shown in the engine frame in which they fell due; frames never shown.</summary>
    public long FramesOnTime { get; private set; }
    public long FramesSkipped { get; private set; }

    public float Volume { set { if (_sound != null) _sound.Volume = value; } }

    /// <summary>Starts reading the file's header; playback can start once it is prepared.</summary>
    public void Open(string file)
    {
        Close();
        _file = file;
        _opening = Task.Run(() => _probe(file));
    }

    public void Close()
    {
        StopDecoder();
        _sound?.Dispose();
        _sound = null;
        _file = null;
        _opening = null;
        Info = null;
        IsPlaying = IsPaused = IsFinished = _playRequested = false;
        _time = 0;
        Frame = -1;
    }

    public void Play()
    {
        if (_file == null) return;
        _playRequested = true;
        if (!IsPrepared) return;
        if (IsFinished) Restart();
        if (_decoder == null) StartDecoder();
        var starting = !IsPlaying;
        IsPlaying = true;
        IsPaused = false;
        _sound?.Play();
        if (starting) Started?.Invoke();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        _playRequested = false;
        _sound?.Pause();
    }

    /// <summary>Back to the start, stopped.</summary>
    public void Stop()
    {
        StopDecoder();
        IsPlaying = IsPaused = IsFinished = _playRequested = false;
        _time = 0;
        Frame = -1;
    }

    /// <summary>Back to the start, playing on if it was playing.</summary>
    public void Restart()
    {
        StopDecoder();
        IsFinished = false;
        _time = 0;
        Frame = -1;
        if (IsPrepared) StartDecoder();
    }

    /// <summary>One engine frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(double deltaTime, bool deterministic)
    {
        if (_opening != null && !FinishOpening(deterministic)) return;
        if (!IsPlaying || _decoder == null) return;
        // The clock starts with the first picture: a decoder still starting up makes no frame late.
        if (Frame < 0 && !deterministic && !_decoder.Frames.HasFrame && !_decoder.Frames.Drained) return;
        var before = _time;
        _time += deltaTime;
        ShowDueFrame(before, deterministic);
        if (_decoder.Error is { } error)
        {
            Stop();
            ErrorReceived?.Invoke($"{Path.GetFileName(_file)}: {error}");
            return;
        }
        // The end comes once the last frame has been shown for its whole time.
        if (!_decoder.Frames.Drained || _time < (Frame + 1) / _decoder.Info.FrameRate) return;
        LoopPointReached?.Invoke();
        if (Loop) Restart();
        else
        {
            StopDecoder();
            IsPlaying = false;
            IsFinished = true;
        }
    }

    private bool FinishOpening(bool deterministic)
    {
        if (deterministic) ((IAsyncResult)_opening!).AsyncWaitHandle.WaitOne(_deterministicWait);
        if (!_opening!.IsCompleted) return false;
        var opening = _opening;
        _opening = null;
        if (opening.IsFaulted)
        {
            var fault = opening.Exception?.GetBaseException();
            var why = fault?.Message ?? "it can't be read";
            var file = _file;
            Close();
            // Without a decoder the picture made when the build was published stands for the video.
            if (FfmpegPrograms.IsMissing(fault) && file != null) ShowFirstFrame(file);
            ErrorReceived?.Invoke($"{Path.GetFileName(file)}: {why}");
            return false;
        }
        Info = opening.Result;
        if (Info.HasAudio && !_audio.IsSilent) _sound = _audio.CreateStream(44100, 2);
        Prepared?.Invoke();
        if (_playRequested) Play();
        return true;
    }

    /// <summary>The video's first frame as a PNG beside it, made by scripts/publish for machines without ffmpeg.</summary>
    public static string FirstFrameFile(string video) => video + VideoClip.FirstFrameSuffix;

    private void ShowFirstFrame(string video)
    {
        var poster = FirstFrameFile(video);
        if (!System.IO.File.Exists(poster)) return;
        if (ImageCodec.Decode(System.IO.File.ReadAllBytes(poster)) is not { } image) return;
        var texture = Target ?? new RenderTexture(image.Width, image.Height);
        texture.Write(Scale(image, texture.width, texture.height));
        Texture = texture;
    }

    // Nearest pixel: a still stand-in needs no filtering.
    private static byte[] Scale(ImageCodec.Image image, int width, int height)
    {
        if (image.Width == width && image.Height == height) return image.Rgba;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var from = (int)((long)y * image.Height / height) * image.Width;
            for (var x = 0; x < width; x++)
                Array.Copy(image.Rgba, (from + (int)((long)x * image.Width / width)) * 4, pixels, (y * width + x) * 4, 4);
        }
        return pixels;
    }

    private void ShowDueFrame(double before, bool deterministic)
    {
        VideoFrame? shown = null;
        var wait = deterministic ? _deterministicWait : TimeSpan.Zero;
        while (_decoder!.Frames.TakeDue(_time, wait) is { } f)
        {
            if (shown != null) { FramesSkipped++; _decoder.Recycle(shown); }
            shown = f;
        }
        if (shown == null) return;
        if (shown.Time > before || shown.Index == 0) FramesOnTime++;
        var texture = Target ?? (Texture is { } own && own.width == _decoder.Width && own.height == _decoder.Height ? own : null)
            ?? new RenderTexture(_decoder.Width, _decoder.Height);
        if (texture.width == _decoder.Width && texture.height == _decoder.Height)
        {
            texture.Write(shown.Pixels);
            Texture = texture;
        }
        Frame = shown.Index;
        _decoder.Recycle(shown);
    }

    private void StartDecoder()
    {
        var info = Info!;
        var (w, h) = Target is { } t ? (t.width, t.height) : (info.Width, info.Height);
        _sound?.Flush();
        try { _decoder = new FfmpegDecoder(_file!, info, w, h, _sound, () => _time); }
        catch (InvalidDataException e) { ErrorReceived?.Invoke($"{Path.GetFileName(_file)}: {e.Message}"); }
    }

    private void StopDecoder()
    {
        if (_decoder != null) _decodedBefore = _decoder.Decoded;
        _decoder?.Dispose();
        _decoder = null;
        _sound?.Flush();
    }

    public void Dispose() => Close();
}
