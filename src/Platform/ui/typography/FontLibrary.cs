using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// Finds and loads the fonts of the process: a Latin font then a CJK font as the fallback chain every text uses,
/// one glyph atlas shared by all of them, and one native copy of each file however many of its faces are used.
/// Safe to use from several threads. Each game has its own library and atlas; the font files are read once for the process.
/// </summary>
public sealed class FontLibrary
{
    // Quiet: it may be made on a worker at any moment; a game's own library says what was found, in its run's log.
    private static readonly Lazy<FontLibrary> _sharedLibrary = new(() => new FontLibrary(null, report: false));

    private static readonly HashSet<string> _reported = [];

    private readonly object _lock = new();
    private readonly Dictionary<string, FontFile> _files = new();
    private readonly Dictionary<(string, int), FontFace> _faces = new();
    private readonly List<string> _problems = new();
    private readonly Dictionary<string, Font> _named = new(StringComparer.OrdinalIgnoreCase);

    public FontLibraryOptions Options { get; }
    public GlyphAtlas Atlas { get; }
    /// <summary>The fallback chain: the Latin face (when found), then the CJK face (when found).</summary>
    public IReadOnlyList<FontFace> FallbackFaces { get; }
    public FontFace? LatinFace { get; }
    public FontFace? CjkFace { get; }
    /// <summary>The chain as a font, used by texts that name no font of their own.</summary>
    public Font DefaultFont { get; }
    /// <summary>What could not be found or read, one line each (for the log).</summary>
    public IReadOnlyList<string> Problems
    {
        get { lock (_lock) return [.. _problems]; }
    }

    public FontLibrary(FontLibraryOptions? options = null) : this(options, report: true) { }

    // A library read ahead on a worker says what it found only when the game first asks for it, on the game's thread:
    // a run may end before the worker does, and a late line would miss the log.
    private FontLibrary(FontLibraryOptions? options, bool report)
    {
        Options = options ?? new FontLibraryOptions();
        Atlas = new GlyphAtlas(Options.AtlasPageSize, budgetBytes: Options.AtlasBudgetBytes);
        LatinFace = FindRole("Latin", Options.LatinFontPath, Options.LatinFaceName, FontLocator.LatinPattern,
            FontLocator.KnownLatinFonts, 'A', preferSimplified: false);
        CjkFace = FindRole("CJK", Options.CjkFontPath, Options.CjkFaceName, FontLocator.CjkPattern,
            FontLocator.KnownCjkFonts, '中', preferSimplified: true);
        FallbackFaces = new[] { LatinFace, CjkFace }.Where(f => f != null).Select(f => f!).Distinct().ToArray();
        DefaultFont = new Font("Default", FallbackFaces, Atlas);
        if (report) Report();
    }

    private void Report()
    {
        var chain = "fonts: " + (FallbackFaces.Count == 0 ? "none" : string.Join(", then ", FallbackFaces));
        // Each game has a library of its own, and a process may run many: what was found is said once.
        lock (_reported)
            if (!_reported.Add(chain)) return;
        if (LatinFace == null || CjkFace == null) Debug.LogWarning("fonts: " + string.Join("; ", _problems));
        Debug.Log(chain);
    }

    /// <summary>The process-wide library with the default options, created on first use (for code outside a game).</summary>
    public static FontLibrary Shared => _sharedLibrary.Value;

    /// <summary>The current engine's library, made on first use from the <see cref="FontLibraryOptions"/> its host gave it
    /// (the glyph budget among them); <see cref="Shared"/> on an engine without.</summary>
    public static FontLibrary Current =>
        Core.Engine.CurrentOrNull is { } engine && engine.FindService<FontLibraryOptions>() != null
            ? engine.GetService(static e => Made(e))
            : Shared;

    /// <summary>Starts finding and reading the fonts of <paramref name="engine"/>'s library on a worker, so that the
    /// files are read while the window opens; <see cref="Current"/> waits for it when first asked.</summary>
    public static void Prefetch(Core.Engine engine)
    {
        if (engine.FindService<FontLibraryOptions>() is not { } options || engine.FindService<Task<FontLibrary>>() != null) return;
        engine.AddService(Task.Run(() => new FontLibrary(options, report: false)));
    }

    private static FontLibrary Made(Core.Engine engine)
    {
        if (engine.FindService<Task<FontLibrary>>() is { } pending)
            try
            {
                var library = pending.GetAwaiter().GetResult();
                library.Report();
                return library;
            }
            catch (Exception e) { Debug.LogWarning($"fonts: reading them ahead failed ({e.Message}); reading them now"); }
        return new FontLibrary(engine.FindService<FontLibraryOptions>()!);
    }

    /// <summary>
    /// Loads a face of a font file, picked by name when given (family or full name, exact before partial), else by
    /// index. Throws <see cref="FileNotFoundException"/> or <see cref="InvalidDataException"/>.
    /// </summary>
    public FontFace LoadFace(string path, string? faceName = null, int faceIndex = -1)
    {
        lock (_lock)
        {
            var file = LoadFile(path);
            var index = faceName != null ? FindFaceByName(file, faceName) : -1;
            if (index < 0) index = faceIndex >= 0 && faceIndex < file.FaceCount ? faceIndex : 0;
            return Face(file, index);
        }
    }

    /// <summary>
    /// The font a text names (such as "Arial"): the system face fontconfig matches to that name, when it is not one
    /// of the chain already, in front of the fallback chain; the default font for no name. Cached by name.
    /// </summary>
    public Font GetFont(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name == DefaultFont.name) return DefaultFont;
        lock (_lock) return GetNamedFont(name);
    }

    private Font GetNamedFont(string name)
    {
        if (_named.TryGetValue(name, out var font)) return font;
        FontFace? own = null;
        if (Options.UseFontConfig && FontLocator.FindWithFontConfig(name) is { } found)
        {
            try
            {
                var face = LoadFace(found.Path, found.FaceName, found.FaceIndex);
                if (!FallbackFaces.Contains(face) && face.HasGlyph('A')) own = face;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                _problems.Add($"font {name} ({found.Path}) cannot be read: {e.Message}");
            }
        }
        font = own != null ? CreateFont(name, own) : CreateFont(name);
        _named[name] = font;
        return font;
    }

    /// <summary>A font whose own faces come first, followed by the library's fallback chain.</summary>
    public Font CreateFont(string name, params FontFace[] ownFaces) =>
        new(name, ownFaces.Concat(FallbackFaces), Atlas);

    private FontFace? FindRole(string role, string? path, string? faceName, string pattern,
        IReadOnlyList<FontLocation> known, char probe, bool preferSimplified)
    {
        var candidates = new List<FontLocation>();
        if (!string.IsNullOrWhiteSpace(path)) candidates.Add(new FontLocation(path, faceName));
        if (Options.UseFontConfig && FontLocator.FindWithFontConfig(pattern) is { } found)
            candidates.Add(faceName != null ? found with { FaceName = faceName } : found);
        if (Options.UseKnownPaths) candidates.AddRange(FontLocator.Existing(known));

        foreach (var c in candidates)
        {
            try
            {
                var face = PickFace(c, probe, preferSimplified);
                if (face != null) return face;
                _problems.Add($"{role} font {c.Path} has no glyph for '{probe}'");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                _problems.Add($"{role} font {c.Path} cannot be read: {e.Message}");
            }
        }
        _problems.Add($"no {role} font found");
        return null;
    }

    private FontFace? PickFace(FontLocation location, char probe, bool preferSimplified)
    {
        var file = LoadFile(location.Path);
        var order = new List<int>();
        if (location.FaceName != null && FindFaceByName(file, location.FaceName) is var byName and >= 0) order.Add(byName);
        if (preferSimplified)
        {
            for (var i = 0; i < file.FaceCount; i++)
                if (IsSimplifiedChineseName(Face(file, i))) order.Add(i);
        }
        if (location.FaceIndex >= 0 && location.FaceIndex < file.FaceCount) order.Add(location.FaceIndex);
        for (var i = 0; i < file.FaceCount; i++) order.Add(i);
        foreach (var i in order.Distinct())
        {
            var face = Face(file, i);
            if (face.HasGlyph(probe)) return face;
        }
        return null;
    }

    private static bool IsSimplifiedChineseName(FontFace face)
    {
        foreach (var n in new[] { face.FamilyName, face.FullName })
        {
            var words = n.Split(' ', '-', '_');
            if (words.Any(w => w is "SC" or "GB" or "CN") || n.Contains("Simplified", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private int FindFaceByName(FontFile file, string name)
    {
        var partial = -1;
        for (var i = 0; i < file.FaceCount; i++)
        {
            var face = Face(file, i);
            if (face.FamilyName.Equals(name, StringComparison.OrdinalIgnoreCase) || face.FullName.Equals(name, StringComparison.OrdinalIgnoreCase))
                return i;
            if (partial < 0 && (face.FamilyName.Contains(name, StringComparison.OrdinalIgnoreCase) || face.FullName.Contains(name, StringComparison.OrdinalIgnoreCase)))
                partial = i;
        }
        return partial;
    }

    private FontFile LoadFile(string path)
    {
        var full = Path.GetFullPath(path);
        if (_files.TryGetValue(full, out var file)) return file;
        if (!File.Exists(full)) throw new FileNotFoundException($"font file not found: {full}", full);
        file = FontFile.Shared(full);
        _files[full] = file;
        return file;
    }

    private FontFace Face(FontFile file, int index)
    {
        if (_faces.TryGetValue((file.Path, index), out var face)) return face;
        face = new FontFace(file, index);
        _faces[(file.Path, index)] = face;
        return face;
    }
}
