/*
 * Checks how a content path becomes the key used inside bundles and the path used for packaged
 * resources, and how several loaded bundles are merged into one index from key to bundle. The
 * index test builds tiny zip bundles in memory and hands them to `AssetPaths.Rebuild` in load
 * order.
 */
using System.IO.Compression;
using StoryHost.Platform.Assets;
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class AssetPathsTests
{
    /// <summary>
    /// The key is the whole path in lower case behind a fixed prefix, extension included. The
    /// packaged path keeps its case and is cut at the last dot, wherever it stands: "main.lua.txt"
    /// loses only ".txt", while "ui.web/panel" is cut inside the folder name and leaves "ui".
    /// </summary>
    [Theory]
    [InlineData("Textures/Shop/Icon.png", "assets/resources/textures/shop/icon.png", "Textures/Shop/Icon")]
    [InlineData("Lua/main.lua.txt", "assets/resources/lua/main.lua.txt", "Lua/main.lua")]
    [InlineData("ui.web/panel", "assets/resources/ui.web/panel", "ui")]
    [InlineData("Sounds/click", "assets/resources/sounds/click", "Sounds/click")]
    public void KeysAndPackagedPaths(string path, string key, string packaged)
    {
        Assert.Equal(key, AssetPaths.BundleKey(path));
        Assert.Equal(packaged, AssetPaths.PackagedPath(path));
    }

    private static AssetBundle Bundle(params string[] names)
    {
        using var buffer = new MemoryStream();
        // The archive must be closed before the buffer is read, because a zip's directory is
        // written on disposal; leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var n in names)
                zip.CreateEntry(n).Open().Dispose();
        return AssetBundle.LoadFromMemory(buffer.ToArray())!;
    }

    [Fact]
    public void LaterBundleWinsAndUnloadedEntriesAreSkipped()
    {
        // The bundles belong to an engine of this test's own: with none, they would be the process's, which a test
        // beside this one may unload meanwhile.
        using var engine = new StoryHost.Tests.Platform.TestEngine();
        var first = Bundle("assets/resources/a.txt", "assets/resources/b.txt");
        var second = Bundle("assets/resources/b.txt");
        var closed = Bundle("assets/resources/c.txt");
        closed.Unload(false);
        // The entry already in the index must be gone after the rebuild. Of the four items,
        // "failed" has no bundle and "closed" is unloaded, so two keys remain: a.txt from the
        // first bundle and b.txt from the second, which overrides the first.
        var index = new Dictionary<string, AssetBundle> { ["stale"] = second };
        AssetPaths.Rebuild(index, [
            new AssetsBundleItem { name = "first", ab = first },
            new AssetsBundleItem { name = "failed" },
            new AssetsBundleItem { name = "second", ab = second },
            new AssetsBundleItem { name = "closed", ab = closed },
        ]);
        Assert.Equal(2, index.Count);
        Assert.Same(first, index["assets/resources/a.txt"]);
        Assert.Same(second, index["assets/resources/b.txt"]);
        first.Unload(false);
        second.Unload(false);
    }
}
