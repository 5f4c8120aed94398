using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Media.Audio;

namespace StoryHost.Platform.Media.Video;

/// <summary>
/// The video plug-in's player: opens a file by path (relative to the streaming-assets or persistent folder, which it
/// may not leave), plays, pauses, rewinds and reports through <see cref="Events"/>. Its picture is shown by a
/// <see cref="MediaPlayerDisplay"/>.
/// </summary>
public sealed class MediaPlayer : GameBehaviour
{
    private VideoPlayback? _playback;

    public bool Loop;

    /// <summary>Raised with an event kind and, for errors, the message.</summary>
    public event Action<MediaPlayer, MediaPlayerEvent, string?>? Events;

    public string? MediaPath { get; private set; }

    public bool IsPlaying => Playback.IsPlaying;
    public bool IsPaused => Playback.IsPaused;
    public bool IsFinished => Playback.IsFinished;
    public bool IsPrepared => Playback.IsPrepared;
    public double CurrentTime => Playback.Time;
    public long CurrentFrame => Playback.Frame;
    public double Duration => Playback.Info?.Duration ?? 0;
    public Texture? Texture => Playback.Texture;

    /// <summary>Opens the file at <paramref name="path"/>; false (and an error event) when the path is not acceptable.</summary>
    public bool OpenMedia(MediaPathType pathType, string path, bool autoPlay = true)
    {
        MediaPath = path;
        var file = Resolve(pathType, path);
        if (file == null)
        {
            Playback.Close();
            Fail($"{path}: the path leaves its folder");
            return false;
        }
        Playback.Open(file);
        if (autoPlay) Playback.Play();
        return true;
    }

    public void Play() => Playback.Play();
    public void Pause() => Playback.Pause();
    public void Stop() => Playback.Stop();

    /// <summary>Back to the start; <paramref name="pause"/> leaves it stopped there, else it plays on as it was.</summary>
    public void Rewind(bool pause)
    {
        var playing = Playback.IsPlaying || Playback.IsFinished;
        Playback.Restart();
        if (pause) Playback.Stop();
        else if (playing) Playback.Play();
    }

    public void CloseMedia()
    {
        Playback.Close();
        MediaPath = null;
    }

    protected internal override void Update()
    {
        Playback.Loop = Loop;
        Playback.Tick(Time.deltaTime, Engine.Current.Time.Clock is not RealClock);
    }

    protected internal override void OnDestroy() => _playback?.Dispose();

    private static string? Resolve(MediaPathType type, string path)
    {
        var folder = type switch
        {
            MediaPathType.RelativeToStreamingAssetsFolder => Application.streamingAssetsPath,
            MediaPathType.RelativeToPersistentDataFolder => Application.persistentDataPath,
            _ => null,
        };
        return folder == null ? path : FolderPath.Inside(folder, path);
    }

    private void Fail(string message)
    {
        Debug.LogError($"Media player {name}: {message}");
        Events?.Invoke(this, MediaPlayerEvent.Error, message);
    }

    private VideoPlayback Playback
    {
        get
        {
            if (_playback != null) return _playback;
            _playback = new VideoPlayback(Engine.Current.FindService<IAudioDevice>() ?? NullAudioDevice.Instance);
            _playback.Prepared += () => Events?.Invoke(this, MediaPlayerEvent.ReadyToPlay, null);
            _playback.Started += () => Events?.Invoke(this, MediaPlayerEvent.Started, null);
            _playback.LoopPointReached += () => { if (!Loop) Events?.Invoke(this, MediaPlayerEvent.FinishedPlaying, null); };
            _playback.ErrorReceived += Fail;
            return _playback;
        }
    }
}
