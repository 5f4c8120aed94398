using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Resources;

namespace StoryHost.Widgets.Pictures;

/// <summary>Pictures from the loaded content through the resource manager's asset lookup; a missing one is none.</summary>
public static class Pictures
{
    public static Texture2D? Texture(string? path) =>
        string.IsNullOrEmpty(path) ? null : ResourceManager.Instance.GetAsset(path, typeof(Texture2D)) as Texture2D;

    /// <summary>A new sprite over the whole texture at <paramref name="path"/>, pivot at the centre; none when missing.</summary>
    public static Sprite? SpriteOfTexture(string? path) =>
        Texture(path) is { } t ? Sprite.Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f)) : null;

    public static Sprite? SpriteAsset(string? path) =>
        string.IsNullOrEmpty(path) ? null : ResourceManager.Instance.GetAsset(path, typeof(Sprite)) as Sprite;
}
