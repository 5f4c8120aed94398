using System.Runtime.CompilerServices;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Media.Audio;

/// <summary>
/// Plays a clip on the engine's audio device. Its time runs on the game's unscaled clock, so a source behaves the
/// same (plays, ends, loops) whether or not anything is heard.
/// </summary>
public sealed class AudioSource : GameBehaviour
{
    // Clips already reported as not sound, so a source asked again every frame says it once.
    private static readonly ConditionalWeakTable<AudioClip, object> _reported = new();
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private float _volume = 1f;
    private bool _playing;
    private bool _paused;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = Heard;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    public bool isPlaying => _playing && !_paused;

    private float Heard => mute ? 0 : _volume;

    public void Play()
    {
        if (!isActiveAndEnabled) return;
        _voice?.Stop();
        if (clip == null) { _playing = false; return; }
        if (clip.frequency <= 0)
        {
            lock (_reported)
                if (!_reported.TryGetValue(clip, out _))
                {
                    _reported.Add(clip, clip);
                    Debug.LogError($"Audio clip {clip.name} is not sound: nothing is played");
                }
            _playing = false;
            return;
        }
        if (!ReferenceEquals(_voiceClip, clip))
        {
            _voice?.Dispose();
            _voiceClip = clip;
            _voice = Device.CreateVoice(clip);
        }
        time = 0;
        _playing = true;
        _paused = false;
        _voice?.Play(Heard);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays (the clip stays as it is).</summary>
    public void PlayOneShot(AudioClip oneShot)
    {
        var previous = clip;
        var looping = loop;
        clip = oneShot;
        loop = false;
        Play();
        clip = previous;
        loop = looping;
    }

    public void Stop()
    {
        _voice?.Stop();
        _playing = false;
        _paused = false;
        time = 0;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _voice?.Resume();
    }

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    protected internal override void Update()
    {
        if (!isPlaying || _voiceClip == null) return;
        time += Time.unscaledDeltaTime;
        var length = _voiceClip.length;
        if (time < length) return;
        if (loop && length > 0)
        {
            time %= length;
            _voice?.Play(Heard);
        }
        else Stop();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private static IAudioDevice Device => Engine.Current.FindService<IAudioDevice>() ?? NullAudioDevice.Instance;
}
