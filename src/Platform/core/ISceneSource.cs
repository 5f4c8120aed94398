namespace StoryHost.Platform.Core;

/// <summary>Builds the objects of a named scene (from content files, or by code in tests).</summary>
public interface ISceneSource
{
    /// <summary>The scene names in their playing order; the first is opened at start.</summary>
    IReadOnlyList<string> SceneOrder { get; }

    /// <summary>Creates the scene's objects under <paramref name="scene"/>; false when there is no such scene.</summary>
    bool TryBuild(string sceneName, Scene scene);
}
