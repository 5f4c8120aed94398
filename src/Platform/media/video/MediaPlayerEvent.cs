namespace StoryHost.Platform.Media.Video;

/// <summary>What a media player tells its listeners.</summary>
public enum MediaPlayerEvent
{
    ReadyToPlay,
    Started,
    FinishedPlaying,
    Error,
}
