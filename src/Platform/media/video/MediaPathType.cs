namespace StoryHost.Platform.Media.Video;

/// <summary>What a media player's path is relative to.</summary>
public enum MediaPathType
{
    AbsolutePathOrURL,
    RelativeToStreamingAssetsFolder,
    RelativeToPersistentDataFolder,
}
