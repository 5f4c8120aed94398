namespace StoryHost.Platform.Assets;

/// <summary>A scene file of the content (from a folder or a bundle), ready to be built into a scene.</summary>
public sealed class SceneAsset : Core.Object
{
    public SceneAsset(string sceneName, string json, string sourceLabel)
    {
        name = sceneName;
        Json = json;
        SourceLabel = sourceLabel;
    }

    /// <summary>The file's JSON text.</summary>
    public string Json { get; }

    /// <summary>Where the file came from, for log lines.</summary>
    public string SourceLabel { get; }
}
