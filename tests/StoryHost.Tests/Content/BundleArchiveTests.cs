/*
 * Checks opening a zip bundle from bytes or from a path, listing and reading its assets, and the
 * errors for input that cannot be opened. Open gives a bundle the caller disposes, while TryOpen
 * returns null and an error text. The bundles are built in memory by the Zip helper; tests that
 * need paths use a temp folder removed after each case.
 */
using System.IO.Compression;
using System.Text;
using StoryHost.Platform.Assets;

namespace StoryHost.Tests.Content;

public class BundleArchiveTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        // The inner block closes the archive first, which writes the zip directory; copying the
        // buffer earlier would give an incomplete file.
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// With no manifest the names come from the zip entries themselves. The folder entry and the
    /// file outside assets/resources are left out, and the kind is taken from the extension, as
    /// .ogg gives Audio.
    /// </summary>
    [Fact]
    public void ZipWithoutManifestListsAssetsUnderThePrefixInLowerCase()
    {
        using var bundle = BundleArchive.Open(Zip(
            ("assets/resources/Lua/Main.lua.txt", "a"),
            ("assets/resources/sounds/", ""),
            ("assets/resources/sounds/click.ogg", "b"),
            ("other/readme.txt", "c")));
        Assert.Equal(["assets/resources/lua/main.lua.txt", "assets/resources/sounds/click.ogg"], bundle.GetAllAssetNames());
        Assert.Equal("a", Encoding.UTF8.GetString(bundle.ReadBytes("assets/resources/lua/main.lua.txt")!));
        Assert.Equal(BundleAssetKind.Audio, bundle.GetInfo("assets/resources/sounds/click.ogg")!.Kind);
        Assert.Null(bundle.ReadBytes("other/readme.txt"));
        // Lookup is case-sensitive on the lower-case name, so even the spelling used inside the
        // zip finds nothing.
        Assert.Null(bundle.ReadBytes("assets/resources/Lua/Main.lua.txt"));
    }

    [Fact]
    public void BadBytesAndMissingFilesGiveOneLineErrors()
    {
        var good = Zip(("assets/resources/a.txt", new string('x', 5000)));
        Assert.Null(BundleArchive.TryOpen(Encoding.UTF8.GetBytes("<html>not found</html>"), out var notZip));
        Assert.Contains("cannot be opened", notZip);
        // A zip keeps its directory at the end, so the first half of the bytes has lost it.
        Assert.Null(BundleArchive.TryOpen(good[..(good.Length / 2)], out var truncated));
        Assert.NotNull(truncated);
        Assert.Null(BundleArchive.TryOpen(_dir["missing.bundle"], out var missing));
        Assert.Equal($"bundle {_dir["missing.bundle"]} does not exist", missing);
        // The manifest is valid JSON, but its "assets" member is a number, and the error has to
        // name that member.
        Assert.Null(BundleArchive.TryOpen(Zip((BundleArchive.ManifestEntry, "{\"assets\": 3}")), out var manifest));
        Assert.Contains("assets", manifest);
        Assert.All(new[] { notZip, truncated, missing, manifest }, e => Assert.DoesNotContain('\n', e!));
    }

    [Fact]
    public void OpensFromAFileAndKeepsWorkingAfterTheFileIsReplaced()
    {
        var path = _dir["default.bundle"];
        File.WriteAllBytes(path, Zip(("assets/resources/a.txt", "old")));
        using var bundle = BundleArchive.Open(path);
        // The new file is written beside the old one and moved over it while the bundle is open;
        // the later read must still give the old content.
        File.WriteAllBytes(path + ".new", Zip(("assets/resources/b.txt", "new")));
        File.Move(path + ".new", path, overwrite: true);
        Assert.Equal("old", Encoding.UTF8.GetString(bundle.ReadBytes("assets/resources/a.txt")!));
    }
}
