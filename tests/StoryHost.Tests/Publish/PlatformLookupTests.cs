/*
 * Checks the order in which fonts and the ffmpeg program are searched for, with the platform
 * passed as an argument so that Windows and Unix rules both run on one machine.
 * FontLocator.KnownFonts returns candidates in order of preference, and the tests look at the
 * first, the last and the forbidden ones. FfmpegPrograms.Find gets its file check as a delegate,
 * which a set of made-up paths answers.
 */
using StoryHost.Platform.Media.Video;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Publish;

/// <summary>Where each platform's build looks for its fonts and its video decoder.</summary>
public sealed class PlatformLookupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WindowsLooksInItsOwnFontsThenTheWindowsFolderAndNeverAtAUnixPath(bool latin)
    {
        var own = "C:\\Games\\Starlit\\fonts";
        // The Windows folder is on D: under an unusual name, so a path fixed to the usual place
        // would fail.
        var known = FontLocator.KnownFonts(isWindows: true, latin, windowsFolder: "D:\\WinNT", ownFolder: own).Select(f => f.Path).ToList();

        Assert.StartsWith(own, known[0]);
        // The separator comes from the running system, since these Windows paths may be joined on
        // a machine that uses '/'.
        Assert.All(known.Skip(1), p => Assert.StartsWith("D:\\WinNT" + Path.DirectorySeparatorChar + "Fonts", p));
        Assert.DoesNotContain(known, p => p.StartsWith('/'));
        // the faces the zip carries are the ones its first entries name
        Assert.EndsWith(latin ? "DejaVuSans.ttf" : "NotoSansCJK-Regular.ttc", known[0]);
    }

    [Fact]
    public void ElsewhereTheSystemsFontsComeBeforeTheBuildsOwnAndNoWindowsPathIsTried()
    {
        var known = FontLocator.KnownFonts(isWindows: false, latin: false, windowsFolder: null, ownFolder: "/opt/game/fonts").Select(f => f.Path).ToList();
        Assert.Equal("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", known[0]);
        Assert.Equal("/opt/game/fonts/NotoSansCJK-Regular.ttc", known[^1]);
        Assert.DoesNotContain(known, p => p.Contains('\\') || p.Contains(':'));
    }

    /// <summary>
    /// The fourth row has C:\Tools/ffmpeg present without .exe, which does not count on Windows, so
    /// the copy in /game wins. In the fifth the sole file lacks .exe, so the result is null.
    /// </summary>
    [Theory]
    // found on the PATH first, then beside the program; Windows adds .exe and splits the PATH at semicolons
    [InlineData(false, "/usr/local/bin:/usr/bin", "/usr/bin/ffmpeg /game/ffmpeg", "/usr/bin/ffmpeg")]
    [InlineData(false, "/usr/bin", "/game/ffmpeg", "/game/ffmpeg")]
    [InlineData(true, "C:\\Tools;C:\\ffmpeg\\bin", "C:\\ffmpeg\\bin/ffmpeg.exe", "C:\\ffmpeg\\bin/ffmpeg.exe")]
    [InlineData(true, "C:\\Tools", "C:\\Tools/ffmpeg /game/ffmpeg.exe", "/game/ffmpeg.exe")]
    [InlineData(true, "", "/game/ffmpeg", null)]
    [InlineData(false, null, "", null)]
    public void TheDecoderIsFoundOnThePathOrBesideTheProgram(bool windows, string? path, string present, string? found)
    {
        // Dropping empty entries turns an empty present into an empty set, not a set holding an
        // empty path.
        var files = present.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(found, FfmpegPrograms.Find("ffmpeg", path, "/game", windows, files.Contains));
    }
}
