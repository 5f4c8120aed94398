namespace StoryHost.Platform.Media.Audio;

/// <summary>One playing copy of a decoded clip on an audio device.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(float volume);
    void Stop();
    void Pause();
    void Resume();
    float Volume { set; }
}
