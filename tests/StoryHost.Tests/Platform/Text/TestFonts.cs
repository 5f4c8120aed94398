using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.Text;

/// <summary>One font library for the text tests, found the way the program finds it.</summary>
internal static class TestFonts
{
    private static readonly Lazy<FontLibrary> _sharedLibrary = new(() => new FontLibrary());

    public static FontLibrary Library => _sharedLibrary.Value;
    public static Font Font => Library.DefaultFont;

    public static TextGenerationSettings Settings(float width = 1000, float height = 1000, int size = 20,
        TextAnchor anchor = TextAnchor.UpperLeft) => new()
        {
            font = Font,
            fontSize = size,
            generationExtents = new(width, height),
            pivot = new(0, 0),
            textAnchor = anchor,
        };

    /// <summary>Pen advance of a plain string at a size, as the layout measures it (kerning included).</summary>
    public static float Width(string text, int size = 20) =>
        new TextGenerator().GetPreferredWidth(text, Settings(size: size) with { richText = false });
}
