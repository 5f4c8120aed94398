using StoryHost.Platform.Core;

namespace StoryHost.Widgets.Pictures;

/// <summary>A scene background on a 3D surface. Without a mesh renderer to draw on, it remembers the picture it
/// would show (the path, or the fallback when that is missing) for the renderer to take.</summary>
public class SceneImage : GameBehaviour
{
    public const string Fallback = "Textures/scenes/bg_cj.jpg";

    /// <summary>The texture the surface would draw, or none.</summary>
    public Platform.Assets.Texture2D? mainTexture { get; private set; }

    public void SetSceneImage(string path) => mainTexture = Pictures.Texture(path) ?? Pictures.Texture(Fallback);
}
