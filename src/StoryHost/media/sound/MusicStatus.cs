using StoryHost.Platform.Core;
using StoryHost.Platform.Media.Audio;

namespace StoryHost.Media.Sound;

/// <summary>Keeps its object's music playing while music is on, and silent while it is off.</summary>
public sealed class MusicStatus : GameBehaviour
{
    private sealed class Switch
    {
        internal bool On = true;
    }

    private static readonly EngineState<Switch> _switches = new();

    /// <summary>The game's music switch, one per running game.</summary>
    public static bool MusicOn { get => _switches.Value.On; set => _switches.Value.On = value; }

    public AudioSource? sound;
    private bool _reported;

    protected override void Start() => sound = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (sound == null)
        {
            if (!_reported) Debug.LogError($"MusicStatus on {name} has no audio source");
            _reported = true;
            return;
        }
        if (!MusicOn) sound.Stop();
        else if (sound.enabled && !sound.isPlaying) sound.Play();
    }
}
