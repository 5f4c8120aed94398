using System.Collections.Concurrent;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// A named font as texts use it: a chain of faces tried in order for each character, with the glyph atlas its
/// glyphs are drawn into. Line metrics come from the first face.
/// </summary>
public sealed class Font : Core.Object
{
    private readonly FontFace[] _faces;
    private readonly ConcurrentDictionary<int, (FontFace? face, int glyph)> _resolved = new();

    public IReadOnlyList<FontFace> Faces => _faces;
    public GlyphAtlas Atlas { get; }
    /// <summary>The face whose line metrics the text uses; null when no font file could be found.</summary>
    public FontFace? PrimaryFace => _faces.Length > 0 ? _faces[0] : null;

    public Font(string name, IEnumerable<FontFace> faces, GlyphAtlas atlas)
    {
        this.name = name;
        _faces = faces.Distinct().ToArray();
        Atlas = atlas;
    }

    /// <summary>
    /// The first face of the chain that has the code point, with its glyph; when none has it, the first face and
    /// glyph 0 (its missing-glyph box), or no face at all for an empty chain.
    /// </summary>
    public (FontFace? face, int glyph) Resolve(int codepoint)
    {
        if (_resolved.TryGetValue(codepoint, out var hit)) return hit;
        hit = (PrimaryFace, 0);
        foreach (var face in _faces)
        {
            var g = face.GlyphIndex(codepoint);
            if (g != 0) { hit = (face, g); break; }
        }
        _resolved[codepoint] = hit;
        return hit;
    }

    public bool HasCharacter(int codepoint) => Resolve(codepoint).glyph != 0;

    public override string ToString() => $"{name} [{string.Join(", ", _faces.Select(f => f.FullName))}]";
}
