using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Media.Audio;
using StoryHost.Resources;

namespace StoryHost.Media.Sound;

/// <summary>Swaps the clip of its object's audio source for one found by asset path.</summary>
public sealed class ChangAudioClip : GameBehaviour
{
    private AudioSource? _audioSource;

    /// <summary>Makes the clip at <paramref name="path"/> the source's (an unknown path keeps the old one), then plays when <paramref name="isPlay"/>.</summary>
    public void SetAudioClip(string path, bool isPlay = false)
    {
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource == null) return;
        if (ResourceManager.Instance.GetAsset<AudioClip>(path) is { } clip) _audioSource.clip = clip;
        if (isPlay) _audioSource.Play();
    }
}
