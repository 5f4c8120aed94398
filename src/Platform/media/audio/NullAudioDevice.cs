/*
 * Stands in for a real output by accepting each call and doing nothing, so callers need no
 * separate path for a machine without sound. The voices and streams keep no playback state; timing
 * and looping stay with the caller.
 */
using StoryHost.Platform.Assets;

namespace StoryHost.Platform.Media.Audio;

/// <summary>An audio device that hears nothing: sources keep their time and state, and no sound is made.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static NullAudioDevice Instance { get; } = new();

    public bool IsSilent => true;

    /// <summary>
    /// Gives a voice for any clip without looking at its data, so null never comes back here.
    /// </summary>
    public IAudioVoice? CreateVoice(AudioClip clip) => new Silence();

    public IAudioStream CreateStream(int sampleRate, int channels) => new SilentStream(sampleRate, channels);

    private sealed class Silence : IAudioVoice
    {
        public float Volume { set { } }
        public void Play(float volume) { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void Dispose() { }
    }

    /// <summary>
    /// Reports the format it was asked for, and drops written samples at once, so nothing piles up.
    /// </summary>
    private sealed class SilentStream(int sampleRate, int channels) : IAudioStream
    {
        public int SampleRate => sampleRate;
        public int Channels => channels;
        public float Volume { set { } }
        public void Write(ReadOnlySpan<short> interleaved) { }
        public void Flush() { }
        public void Play() { }
        public void Pause() { }
        public void Dispose() { }
    }
}
