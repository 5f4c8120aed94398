using System.Collections;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Routines;
using StoryHost.Platform.Media.Audio;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Media.Sound;

/// <summary>Plays a click when its button is pressed, and one clip or two in a row on request, while click sounds are on.</summary>
public sealed class ClickSound : GameBehaviour
{
    private sealed class Switch
    {
        internal bool On = true;
    }

    private static readonly EngineState<Switch> _switches = new();

    /// <summary>The game's click-sound switch, one per running game.</summary>
    public static bool SoundOn { get => _switches.Value.On; set => _switches.Value.On = value; }

    public AudioSource? sound;

    protected override void Start()
    {
        sound = GetComponent<AudioSource>();
        // Whether the button clicks is settled here, once.
        if (sound != null && SoundOn && GetComponent<Button>() is { } button) button.onClick.AddListener(CheckAndPlay);
    }

    /// <summary>Plays the source's own clip once.</summary>
    public void CheckAndPlay()
    {
        if (!CanPlay(out var source)) return;
        source.loop = false;
        source.Play();
    }

    public void PlayClip(AudioClip clip)
    {
        if (!CanPlay(out var source)) return;
        source.loop = false;
        source.clip = clip;
        source.Play();
    }

    /// <summary>Plays <paramref name="clip"/>, then <paramref name="clip2"/> half a second after it ends.</summary>
    public void PlayClips(AudioClip clip, AudioClip clip2)
    {
        if (!CanPlay(out var source)) return;
        source.loop = false;
        source.clip = clip;
        source.Play();
        StartCoroutine(PlayLater(clip.length + 0.5f, clip2));
    }

    private IEnumerator PlayLater(float wait, AudioClip clip)
    {
        yield return new WaitForSeconds(wait);
        PlayClip(clip);
    }

    private bool CanPlay(out AudioSource source)
    {
        source = sound!;
        return SoundOn && sound != null && gameObject.activeInHierarchy;
    }
}
