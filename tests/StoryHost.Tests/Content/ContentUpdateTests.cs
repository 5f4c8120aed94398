/*
 * Packs a content folder with BundlePacker, serves it from the harness and boots repeatedly
 * against one data folder. Each boot returns the route taken and the text of the main script, so
 * "update v1" followed by "local v1" shows that the second boot used the saved bundle. The steps
 * build on each other and can't be reordered.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

/// <summary>The boot's content check played twice against a packed content-server folder on loopback.</summary>
public class ContentUpdateTests : IDisposable
{
    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void FreshDataFolderDownloadsThenLaterBootsUseTheSavedBundle()
    {
        var content = _h.Dir["content"];
        ContentFixture.Write(content, "Lua/main.lua.txt", "v1");
        ContentFixture.Write(_h.Dir["packaged"], "Lua/main.lua.txt", "packaged");
        new BundlePacker().PackBundle(_h.Dir["packaged"], _h.Packaged);
        var packer = new BundlePacker();
        packer.PackServer(content, _h.Served, "1.0", _h.Server.BaseUrl);

        Assert.Equal("update v1", _h.Boot());
        Assert.Equal("1.0", File.ReadAllText(Path.Combine(_h.Data, "version.txt")));
        Assert.Equal("local v1", _h.Boot());

        ContentFixture.Write(content, "Lua/main.lua.txt", "v2");
        // Changed content is picked up through the new version number, 1.1 against the saved 1.0.
        packer.PackServer(content, _h.Served, "1.1", _h.Server.BaseUrl);
        Assert.Equal("update v2", _h.Boot());
        Assert.Equal("local v2", _h.Boot());

        // The server goes away: the saved bundle still serves.
        _h.Server.Dispose();
        // A failed version check is logged as an error but does not stop the boot.
        Assert.Equal("local v2", _h.Boot());
        Assert.True(_h.Logged(LogType.Error, "Check Version Failed!!"));
    }
}
