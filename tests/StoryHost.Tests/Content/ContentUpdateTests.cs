/*
 * Boots the content check again and again against bundles packed into a folder that a loopback
 * server serves. Each test writes a Lua script, packs it under a version number and boots; the
 * string from Boot tells whether the script came from an update or the saved copy, and which text
 * it held. The harness's data folder carries state from boot to boot, so the order of packs and
 * boots is part of each test.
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
        // The packaged bundle holds a text of its own, so a boot that fell back to it could not
        // pass for v1.
        new BundlePacker().PackBundle(_h.Dir["packaged"], _h.Packaged);
        var packer = new BundlePacker();
        packer.PackServer(content, _h.Served, "1.0", _h.Server.BaseUrl);

        Assert.Equal("update v1", _h.Boot());
        Assert.Equal("1.0", File.ReadAllText(Path.Combine(_h.Data, "version.txt")));
        Assert.Equal("local v1", _h.Boot());

        ContentFixture.Write(content, "Lua/main.lua.txt", "v2");
        packer.PackServer(content, _h.Served, "1.1", _h.Server.BaseUrl);
        Assert.Equal("update v2", _h.Boot());
        Assert.Equal("local v2", _h.Boot());

        // The server goes away: the saved bundle still serves.
        _h.Server.Dispose();
        Assert.Equal("local v2", _h.Boot());
        Assert.True(_h.Logged(LogType.Error, "Check Version Failed!!"));
    }

    [Fact]
    public void VersionAndListAreAskedAgainWithTheirValidatorsAndA304CountsAsUnchanged()
    {
        var content = _h.Dir["content"];
        ContentFixture.Write(content, "Lua/main.lua.txt", "v1");
        new BundlePacker().PackServer(content, _h.Served, "1.0", _h.Server.BaseUrl);
        Assert.Equal("update v1", _h.Boot());
        Assert.Equal("local v1", _h.Boot());
        Assert.Contains("GET /version.txt 304 0 bytes", _h.ServerLog);

        // 2.0's bundle is missing at first: its list, asked again at the next start, is the one kept from the 304.
        ContentFixture.Write(content, "Lua/main.lua.txt", "v2");
        new BundlePacker().PackServer(content, _h.Served, "2.0", _h.Server.BaseUrl);
        var bundle = _h.Dir["served/bundles/2.0/default.bundle"];
        File.Move(bundle, bundle + ".away");
        // The new version is seen but its bundle cannot be fetched, so the boot stays on v1.
        Assert.Equal("update v1", _h.Boot());
        File.Move(bundle + ".away", bundle);
        Assert.Equal("update v2", _h.Boot());
        // One 304 is the second boot on 1.0, the other the boot after the bundle returned; the
        // boot between them found 2.0 as a changed file.
        Assert.Equal(2, _h.ServerLog.Count(l => l == "GET /version.txt 304 0 bytes"));
        Assert.Contains("GET /bundleList/Android/2.0.txt 304 0 bytes", _h.ServerLog);
        Assert.Equal("local v2", _h.Boot());
    }
}
