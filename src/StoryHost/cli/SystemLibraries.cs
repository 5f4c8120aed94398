using System.Runtime.InteropServices;
using StoryHost.Platform.Media.Video;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Cli;

/// <summary>
/// The system libraries and fonts the program needs, read from the table SystemLibraries.txt (which scripts/deps
/// reads too), and the check that turns a missing one into one line naming its Debian package.
/// </summary>
public static class SystemLibraries
{
    public const string Always = "always";
    public const string Window = "window";

    /// <summary>The table built into the program.</summary>
    public static IReadOnlyList<SystemLibrary> All { get; } = Parse(ReadTable());

    /// <summary>The lines of a table: four columns split by spaces; '#' starts a comment.</summary>
    public static IReadOnlyList<SystemLibrary> Parse(string text)
    {
        var list = new List<SystemLibrary>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var c = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (c.Length != 4) throw new InvalidDataException($"system library line '{line}' needs four columns: need, kind, name, package");
            if (c[1] is not (SystemLibrary.Library or SystemLibrary.Font or SystemLibrary.Program))
                throw new InvalidDataException(
                    $"system library line '{line}': kind must be {SystemLibrary.Library}, {SystemLibrary.Font} or {SystemLibrary.Program}");
            list.Add(new SystemLibrary(c[0], c[1], c[2], c[3]));
        }
        return list;
    }

    /// <summary>The lines of <paramref name="need"/> that are not on this machine.</summary>
    public static IReadOnlyList<SystemLibrary> Missing(string need, IReadOnlyList<SystemLibrary>? table = null, Func<SystemLibrary, bool>? present = null)
    {
        present ??= IsPresent;
        return (table ?? All).Where(l => l.Need == need && AppliesHere(l) && !present(l)).ToList();
    }

    /// <summary>The table names Linux libraries by their sonames; elsewhere the build carries its own, and only fonts
    /// and programs are looked for.</summary>
    private static bool AppliesHere(SystemLibrary l) => OperatingSystem.IsLinux() || l.Kind != SystemLibrary.Library;

    /// <summary>One line that names what is missing and the packages to install (on Debian); none when nothing is.</summary>
    public static string? Describe(IReadOnlyList<SystemLibrary> missing) => Describe(missing, OperatingSystem.IsLinux());

    public static string? Describe(IReadOnlyList<SystemLibrary> missing, bool debian)
    {
        if (missing.Count == 0) return null;
        if (!debian) return "missing on this system: " + string.Join(", ", missing.Select(Label).Distinct());
        var what = string.Join(", ", missing.Select(l => $"{Label(l)} (Debian package {l.Package})"));
        var packages = string.Join(" ", missing.Select(l => l.Package).Distinct());
        return $"missing on this system: {what}; install with: sudo apt-get install {packages}";
    }

    private static string Label(SystemLibrary l) => l.Kind switch
    {
        SystemLibrary.Font => $"a {l.Name} font",
        SystemLibrary.Program => $"the program {l.Name}",
        _ => $"the library {l.Name}",
    };

    private static bool IsPresent(SystemLibrary l)
    {
        if (l.Kind == SystemLibrary.Font)
        {
            var fonts = FontLibrary.Shared;
            return l.Name switch
            {
                "cjk" => fonts.CjkFace != null,
                "latin" => fonts.LatinFace != null,
                _ => throw new InvalidDataException($"system library table: no font kind '{l.Name}' (cjk or latin)"),
            };
        }
        if (l.Kind == SystemLibrary.Program)
            return OnPath(l.Name);
        if (!NativeLibrary.TryLoad(l.Name, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }

    private static bool OnPath(string program) => FfmpegPrograms.Find(program) != null;

    private static string ReadTable()
    {
        using var stream = typeof(SystemLibraries).Assembly.GetManifestResourceStream("SystemLibraries.txt")
            ?? throw new InvalidOperationException("the system library table is not built into the program");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
