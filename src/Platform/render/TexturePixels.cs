using StoryHost.Platform.Assets;

namespace StoryHost.Platform.Render;

/// <summary>The RGBA bytes (top row first) of the texture kinds the renderers can draw; null for others.</summary>
internal static class TexturePixels
{
    public static byte[]? Of(Texture? texture) => texture switch
    {
        Texture2D t => t.Pixels,
        RenderTexture r => r.Pixels,
        _ => null,
    };
}
