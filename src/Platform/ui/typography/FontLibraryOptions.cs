namespace StoryHost.Platform.UI.Typography;

/// <summary>Where the font library looks for its two fallback fonts; unset paths are found through fontconfig, then known paths.</summary>
public sealed class FontLibraryOptions
{
    /// <summary>Font for Latin letters, digits and punctuation, tried first.</summary>
    public string? LatinFontPath { get; init; }
    /// <summary>Face name inside <see cref="LatinFontPath"/> when it is a collection.</summary>
    public string? LatinFaceName { get; init; }
    /// <summary>Font for Chinese characters and full-width forms, tried after the Latin font.</summary>
    public string? CjkFontPath { get; init; }
    /// <summary>Face name inside <see cref="CjkFontPath"/>; when unset the Simplified Chinese face is preferred.</summary>
    public string? CjkFaceName { get; init; }
    /// <summary>Ask fc-match when a path is not set.</summary>
    public bool UseFontConfig { get; init; } = true;
    /// <summary>Look in the usual system font folders when nothing else found a font.</summary>
    public bool UseKnownPaths { get; init; } = true;
    /// <summary>Width and height of each glyph atlas page in pixels.</summary>
    public int AtlasPageSize { get; init; } = 1024;
    /// <summary>Bytes of RGBA glyph pages the atlas keeps to (see <see cref="GlyphAtlas.BudgetBytes"/>).</summary>
    public long AtlasBudgetBytes { get; init; } = GlyphAtlas.DefaultBudgetBytes;
}
