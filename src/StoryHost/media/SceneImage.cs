using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Media.World;
using StoryHost.Resources;

namespace StoryHost.Media;

/// <summary>A scene background on a surface in the world: the texture of its mesh renderer's material.</summary>
public sealed class SceneImage : GameBehaviour
{
    private const string Fallback = "Textures/scenes/bg_cj.jpg";

    /// <summary>Shows the texture at <paramref name="path"/>, or the default background when there is none.</summary>
    public void SetSceneImage(string path)
    {
        var texture = ResourceManager.Instance.GetAsset<Texture2D>(path) ?? ResourceManager.Instance.GetAsset<Texture2D>(Fallback);
        if (texture != null && GetComponent<MeshRenderer>() is { } renderer) renderer.material.mainTexture = texture;
    }
}
