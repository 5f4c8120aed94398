/*
 * Checks the table of native libraries, fonts and programs the host needs: parsing its text,
 * picking what is missing for one need, and wording that as a single install hint. The first tests
 * use inline text and a fake presence check, while the last one probes the real machine with the
 * built-in table.
 */
using StoryHost.Cli;

namespace StoryHost.Tests.Cli;

public class SystemLibrariesTests
{
    [Fact]
    public void MissingLibrariesAndFontsMakeOneLineNamingTheirPackages()
    {
        // Columns are split on runs of spaces, and # starts a comment on a line of its own or
        // after the last column.
        var table = SystemLibraries.Parse("""
            # need  kind  name           package
            window  lib   libGL.so.1     libgl1
            window  lib   libXi.so.6     libxi6     # the window's input
            window  font  cjk            fonts-noto-cjk
            always  lib   libavcodec.so  libavcodec61
            always  program ffmpeg       ffmpeg
            """);
        // Only libXi counts as present, so the window rows leave libGL and the font; the missing
        // "always" rows must not be reported here.
        var missing = SystemLibraries.Missing(SystemLibraries.Window, table, present: l => l.Name == "libXi.so.6");
        Assert.Equal(
            "missing on this system: the library libGL.so.1 (Debian package libgl1), a cjk font (Debian package fonts-noto-cjk); "
            + "install with: sudo apt-get install libgl1 fonts-noto-cjk",
            SystemLibraries.Describe(missing));
        // Nothing missing gives null, not an empty sentence.
        Assert.Null(SystemLibraries.Describe(SystemLibraries.Missing(SystemLibraries.Always, table, present: _ => true)));
        Assert.Equal(
            "missing on this system: the program ffmpeg (Debian package ffmpeg); install with: sudo apt-get install ffmpeg",
            SystemLibraries.Describe(SystemLibraries.Missing(SystemLibraries.Always, table, present: l => l.Kind != SystemLibrary.Program)));
    }

    /// <summary>
    /// The first row has three columns, the second an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("window lib libGL.so.1", "four columns")]
    [InlineData("window dll libGL.so.1 libgl1", "kind must be")]
    public void ABrokenLineIsRefused(string line, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => SystemLibraries.Parse(line));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// No presence check is passed, so the result depends on the machine. The built-in table must
    /// also hold a known row, since an empty table would pass the second check without proving
    /// anything.
    /// </summary>
    [Fact]
    public void EverythingTheBuiltInTableNamesIsOnThisMachine()
    {
        // scripts/deps installs the packages of this same table before the tests run
        Assert.Contains(SystemLibraries.All, l => l.Name == "libGL.so.1" && l.Package == "libgl1");
        Assert.Empty(SystemLibraries.Missing(SystemLibraries.Window).Concat(SystemLibraries.Missing(SystemLibraries.Always)));
    }
}
