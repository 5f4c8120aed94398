using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Media.Audio;

namespace StoryHost.Platform.Media.Video;

/// <summary>The engine's video player: plays a video clip (or a file by <see cref="url"/>) into a texture, with its sound.</summary>
public sealed class VideoPlayer : GameBehaviour
{
    public delegate void EventHandler(VideoPlayer source);
    public delegate void ErrorEventHandler(VideoPlayer source, string message);

    private VideoPlayback? _playback;
    private VideoClip? _clip;
    private string _url = "";

    public bool playOnAwake;
    public bool isLooping;

    /// <summary>Frames are drawn into this texture, scaled to its size, when set.</summary>
    public RenderTexture? targetTexture;

    public event EventHandler? prepareCompleted;
    public event EventHandler? started;
    public event EventHandler? loopPointReached;
    public event ErrorEventHandler? errorReceived;

    public VideoClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _url = "";
            Playback.Close();
        }
    }

    /// <summary>A video file to play instead of a clip.</summary>
    public string url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            _url = value ?? "";
            _clip = null;
            Playback.Close();
        }
    }

    public bool isPlaying => Playback.IsPlaying;
    public bool isPaused => Playback.IsPaused;
    public bool isPrepared => Playback.IsPrepared;
    public double time => Playback.Time;
    public long frame => Playback.Frame;
    public ulong frameCount => (ulong)(Playback.Info?.FrameCount ?? 0);
    public double length => Playback.Info?.Duration ?? 0;
    public float frameRate => (float)(Playback.Info?.FrameRate ?? 0);

    /// <summary>The texture the current frame is in: <see cref="targetTexture"/>, or one of the video's own size.</summary>
    public Texture? texture => targetTexture ?? (Texture?)Playback.Texture;

    /// <summary>Frames decoded in the current run through the video.</summary>
    public long framesDecoded => Playback.FramesDecoded;

    /// <summary>Frames shown in the frame they fell due, and frames skipped for being late.</summary>
    public long framesOnTime => Playback.FramesOnTime;
    public long framesSkipped => Playback.FramesSkipped;

    public void Prepare()
    {
        if (Playback.File == null) Open();
    }

    public void Play()
    {
        Prepare();
        Playback.Loop = isLooping;
        Playback.Target = targetTexture;
        Playback.Play();
    }

    public void Pause() => Playback.Pause();

    public void Stop() => Playback.Stop();

    protected internal override void Start()
    {
        if (playOnAwake && (_clip != null || _url.Length > 0)) Play();
    }

    protected internal override void Update()
    {
        Playback.Loop = isLooping;
        Playback.Tick(Time.deltaTime, Engine.Current.Time.Clock is not RealClock);
    }

    protected internal override void OnDestroy() => _playback?.Dispose();

    private VideoPlayback Playback
    {
        get
        {
            if (_playback != null) return _playback;
            _playback = new VideoPlayback(Engine.Current.FindService<IAudioDevice>() ?? NullAudioDevice.Instance);
            _playback.Prepared += () => prepareCompleted?.Invoke(this);
            _playback.Started += () => started?.Invoke(this);
            _playback.LoopPointReached += () => loopPointReached?.Invoke(this);
            _playback.ErrorReceived += message =>
            {
                Core.Debug.LogError($"Video player {name}: {message}");
                errorReceived?.Invoke(this, message);
            };
            return _playback;
        }
    }

    private void Open()
    {
        var file = _clip != null ? _clip.FilePath : _url;
        if (string.IsNullOrEmpty(file))
        {
            if (_clip != null)
            {
                Core.Debug.LogError($"Video player {name}: the clip {_clip.originalPath} can't be opened");
                errorReceived?.Invoke(this, $"the clip {_clip.originalPath} can't be opened");
            }
            return;
        }
        Playback.Open(file);
    }
}
