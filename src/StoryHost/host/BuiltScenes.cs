using StoryHost.Platform.Core;

namespace StoryHost.Host;

/// <summary>Passes scene building through, remembering the last scene that was really built.</summary>
internal sealed class BuiltScenes(ISceneSource inner) : ISceneSource
{
    public string? LastBuilt { get; private set; }
    public IReadOnlyList<string> SceneOrder => inner.SceneOrder;

    public bool TryBuild(string sceneName, Scene scene)
    {
        LastBuilt = null;
        if (!inner.TryBuild(sceneName, scene)) return false;
        LastBuilt = sceneName;
        return true;
    }
}
