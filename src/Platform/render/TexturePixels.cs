using System.Runtime.CompilerServices;
using StoryHost.Platform.Assets;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Platform.Render;

/// <summary>The RGBA bytes (top row first) of the texture kinds the renderers can draw; null for others.</summary>
internal static class TexturePixels
{
    // Glyph pages hold one coverage byte a pixel; renderers get white with that coverage as alpha, made again
    // only when the page has changed.
    private static readonly ConditionalWeakTable<GlyphAtlasPage, Expanded> s_glyphs = new();

    public static byte[]? Of(Texture? texture) => texture switch
    {
        Texture2D t => t.Pixels,
        RenderTexture r => r.Pixels,
        GlyphAtlasPage g => Glyphs(g),
        _ => null,
    };

    private static byte[] Glyphs(GlyphAtlasPage page)
    {
        var e = s_glyphs.GetOrCreateValue(page);
        if (e.Rgba != null && e.Version == page.Version) return e.Rgba;
        var coverage = page.Pixels;
        var rgba = e.Rgba is { Length: var n } && n == coverage.Length * 4 ? e.Rgba : new byte[coverage.Length * 4];
        for (int i = 0, j = 0; i < coverage.Length; i++, j += 4)
        {
            rgba[j] = rgba[j + 1] = rgba[j + 2] = 255;
            rgba[j + 3] = coverage[i];
        }
        e.Rgba = rgba;
        e.Version = page.Version;
        return rgba;
    }

    private sealed class Expanded
    {
        public byte[]? Rgba;
        public int Version;
    }
}
