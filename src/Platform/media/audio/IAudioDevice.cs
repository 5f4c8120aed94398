using StoryHost.Platform.Assets;

namespace StoryHost.Platform.Media.Audio;

/// <summary>Where sound goes: the machine's output, or nowhere. The engine's <see cref="IAudioDevice"/> service; without
/// one, sources play on <see cref="NullAudioDevice"/>.</summary>
public interface IAudioDevice
{
    /// <summary>True when nothing is heard (no device could be opened).</summary>
    bool IsSilent { get; }

    /// <summary>A voice for <paramref name="clip"/>, or none when its bytes are not a sound this device can decode.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);

    IAudioStream CreateStream(int sampleRate, int channels);
}
