using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Media.Video;
using StoryHost.Resources;

namespace StoryHost.Media.Video;

/// <summary>Plays diary videos from the content bundles on its object's video player.</summary>
public sealed class VideoCtrl : GameBehaviour
{
    private const string Folder = "Textures/notBook/diaryVideo/";

    [ContentField] private VideoPlayer? _videoPlayer;

    private VideoPlayer? Player => _videoPlayer ??= GetComponent<VideoPlayer>();

    /// <summary>Makes the video <paramref name="nm"/> the player's clip (an unknown name keeps the old one) and stops.</summary>
    public void SetVideoClip(string nm)
    {
        if (ResourceManager.Instance.GetAsset<VideoClip>(Folder + nm + ".mp4") is { } clip && Player != null) Player.clip = clip;
        Stop();
    }

    public void Play()
    {
        if (Player is { clip: not null, isPlaying: false } p) p.Play();
    }

    /// <summary>Stops, back at the start.</summary>
    public void Stop()
    {
        if (Player is { clip: not null } p) p.Stop();
    }

    /// <summary>Pauses now, or <paramref name="delay"/> seconds from now when it is above 0.</summary>
    public void Pause(float delay)
    {
        if (Player is not { clip: not null } p) return;
        if (delay > 0) Invoke(nameof(PauseNow), delay);
        else p.Pause();
    }

    private void PauseNow() => Pause(0);
}
