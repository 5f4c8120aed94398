using System.Diagnostics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>Finds system font files: through fc-match, or among the places fonts are usually installed.</summary>
public static class FontLocator
{
    /// <summary>fontconfig pattern for a font that covers Simplified Chinese (plain ":lang=zh" may answer a Latin-only font).</summary>
    public const string CjkPattern = ":lang=zh-cn";
    public const string LatinPattern = "sans-serif:lang=en";

    /// <summary>The fonts folder a build carries beside the program (a Windows build brings its own faces).</summary>
    public static string OwnFontFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    public static IReadOnlyList<FontLocation> KnownLatinFonts { get; } = KnownFonts(isWindows: OperatingSystem.IsWindows(), latin: true,
        Environment.GetEnvironmentVariable("WINDIR"), OwnFontFolder);

    public static IReadOnlyList<FontLocation> KnownCjkFonts { get; } = KnownFonts(isWindows: OperatingSystem.IsWindows(), latin: false,
        Environment.GetEnvironmentVariable("WINDIR"), OwnFontFolder);

    /// <summary>
    /// Where a Latin or a CJK face is looked for when nothing named one. Windows: the build's own fonts, then the
    /// Windows font folder (%WINDIR%\Fonts), never a Unix path; elsewhere the usual system folders, then the build's own.
    /// </summary>
    public static IReadOnlyList<FontLocation> KnownFonts(bool isWindows, bool latin, string? windowsFolder, string ownFolder)
    {
        FontLocation[] own = latin
            ? [new(Path.Combine(ownFolder, "DejaVuSans.ttf"))]
            : [new(Path.Combine(ownFolder, "NotoSansCJK-Regular.ttc"), "Noto Sans CJK SC")];
        if (isWindows)
        {
            var fonts = Path.Combine(string.IsNullOrEmpty(windowsFolder) ? "C:\\Windows" : windowsFolder, "Fonts");
            string[] names = latin ? ["segoeui.ttf", "arial.ttf", "tahoma.ttf"] : ["msyh.ttc", "simsun.ttc", "msgothic.ttc"];
            return [.. own, .. names.Select(n => new FontLocation(Path.Combine(fonts, n)))];
        }
        FontLocation[] system = latin
            ?
            [
                new("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
                new("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf"),
                new("/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf"),
                new("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"),
                new("/usr/share/fonts/TTF/DejaVuSans.ttf"),
                new("/System/Library/Fonts/Helvetica.ttc"),
            ]
            :
            [
                new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "Noto Sans CJK SC"),
                new("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", "Noto Sans CJK SC"),
                new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"),
                new("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc"),
                new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"),
                new("/usr/share/fonts/truetype/arphic/uming.ttc"),
                new("/System/Library/Fonts/PingFang.ttc"),
            ];
        return [.. system, .. own];
    }

    /// <summary>Whether fontconfig may be asked: not on Windows, where a Unix fc-match (as under Wine) would answer Unix paths.</summary>
    public static bool FontConfigApplies => !OperatingSystem.IsWindows();

    /// <summary>Asks fc-match for the best font of a pattern; null when fontconfig is missing or answers nothing.</summary>
    public static FontLocation? FindWithFontConfig(string pattern) => !FontConfigApplies ? null :
        _answers.GetOrAdd(pattern, static p => new Lazy<FontLocation?>(() => AskFontConfig(p))).Value;

    // One question a pattern for the process: every engine's font library asks the same ones, and fc-match is a process start.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<FontLocation?>> _answers = new();

    /// <param name="inherited">variables the process would hand down besides its own (the tests' stand-in locale)</param>
    internal static FontLocation? AskFontConfig(string pattern, IReadOnlyDictionary<string, string>? inherited = null)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var (name, value) in inherited ?? new Dictionary<string, string>()) start.Environment[name] = value;
            UseNeutralLocale(start.Environment);
            // Arguments go as a list, never through a shell.
            start.ArgumentList.Add(pattern);
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\n%{index}\n%{family}");
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            return ParseFontConfigAnswer(output);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// fontconfig ranks fonts for the locale's language: under a Chinese locale "sans-serif:lang=en" answers the CJK font,
    /// and the chain would lose its Latin font (and the symbols only that one has). Our patterns name their language.
    /// </summary>
    internal static void UseNeutralLocale(IDictionary<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_CTYPE", "LC_MESSAGES", "LANGUAGE", "FC_LANG" })
            environment.Remove(name);
        environment["LANG"] = "C.UTF-8";
    }

    /// <summary>Reads the three lines written by <see cref="FindWithFontConfig"/>'s format: file, face index, families.</summary>
    internal static FontLocation? ParseFontConfigAnswer(string output)
    {
        var lines = output.Split('\n');
        var path = lines[0].Trim();
        if (path.Length == 0 || !File.Exists(path)) return null;
        var index = lines.Length > 1 && int.TryParse(lines[1].Trim(), out var i) ? i : -1;
        // fontconfig lists alternative family names separated by commas; the first is the face's own.
        var family = lines.Length > 2 ? lines[2].Split(',')[0].Trim() : "";
        return new FontLocation(path, family.Length > 0 ? family : null, index);
    }

    /// <summary>The known locations that exist on this machine, in order.</summary>
    public static IEnumerable<FontLocation> Existing(IEnumerable<FontLocation> candidates) =>
        candidates.Where(c => File.Exists(c.Path));
}
