/*
 * Plays whole starts of the game against a local content server and looks at what is left on disk
 * and what the scripts read. `Pack` makes a bundle whose main script carries a marker text,
 * `ServeVersion` offers version 2.0, `Install` puts an older version in the data folder, and
 * `Boot` runs the start to its end. The marker tells which content is being played. The saved
 * bundle and version.txt belong together: a failed update must leave both as they were, and the
 * version must stay behind so that the next start tries again.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

/// <summary>
/// The boot's content check and loading (version, list, bundles) against a content server that fails in one way
/// each time: the game always gets whole content, the installed or the packaged, and a failed update is tried again.
/// </summary>
public class ContentUpdateFaultTests : IDisposable
{
    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Each call packs a fresh folder, so no file of an earlier pack gets in. The long Lang script
    /// is the one the tests damage, while they read the main script: a bundle must be refused for
    /// an entry nobody has asked for.
    /// </summary>
    private string Pack(string bundleFile, string main)
    {
        var content = _h.Dir["content-" + Guid.NewGuid().ToString("N")];
        ContentFixture.Write(content, "Lua/main.lua.txt", main);
        ContentFixture.Write(content, "Lua/Game/Lang.lua.txt", new string('x', 4000) + main);
        new BundlePacker().PackBundle(content, bundleFile);
        return bundleFile;
    }

    private string VersionFile => Path.Combine(_h.Data, "version.txt");
    private string Saved => Path.Combine(_h.Data, "default.bundle");

    /// <summary>Serves version 2.0 whose one bundle is <paramref name="bytes"/> (none: missing), named in the list with <paramref name="sha"/>.</summary>
    private void ServeVersion(byte[]? bytes, string? sha = null, string? uri = null, bool emptyList = false, AssetsBundleItem? also = null)
    {
        _h.Serve("version.txt", "2.0");
        if (bytes != null)
            File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(_h.Dir["served/bundles"]).FullName, "default.bundle"), bytes);
        var entry = new AssetsBundleItem
        {
            name = "default",
            uri = uri ?? _h.Server.BaseUrl + "/bundles/default.bundle",
            sha256 = sha ?? (bytes is null ? "" : Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))),
        };
        _h.Serve("bundleList/Android/2.0.txt", new BundleList(emptyList ? [] : also is null ? [entry] : [entry, also]).ToServedText());
    }

    /// <summary>What the boot does: version check, the server's list or the local one, then every bundle.</summary>
    private ResourceManager Boot()
    {
        // Each call makes a new manager over the same data folder, so a second call acts as the
        // next start of the game and sees only what the first left on disk.
        var rm = _h.Create();
        rm.StartManager();
        var finished = false;
        void LoadAll() => rm.LoadAll(null, () => finished = true);
        // The flag says whether the server's version calls for an update. Both ways end in
        // LoadAll, whose callback ends the stepping below.
        rm.LoadVersion(_h.Server.BaseUrl + "/version.txt", update =>
        {
            if (update) rm.LoadBundleList(rm.GetBundleListURI(), LoadAll);
            else
            {
                rm.LoadBundleListLocal();
                LoadAll();
            }
        });
        _h.StepUntil(() => finished);
        return rm;
    }

    /// <summary>
    /// Saves the bundle and its version together, as a finished update would have left them.
    /// </summary>
    private void Install(string main, string version)
    {
        Pack(Saved, main);
        File.WriteAllText(VersionFile, version);
    }

    public enum Fault { Missing, WrongSha, RefusedAddress, EmptyList, DamagedEntry, ForeignLocal, Oversized }

    [Theory]
    [InlineData(Fault.Missing, false)]
    [InlineData(Fault.WrongSha, false)]
    [InlineData(Fault.RefusedAddress, false)]
    [InlineData(Fault.EmptyList, false)]
    [InlineData(Fault.DamagedEntry, false)]
    [InlineData(Fault.Missing, true)]
    [InlineData(Fault.WrongSha, true)]
    [InlineData(Fault.RefusedAddress, true)]
    [InlineData(Fault.EmptyList, true)]
    [InlineData(Fault.DamagedEntry, true)]
    [InlineData(Fault.ForeignLocal, false)]
    [InlineData(Fault.ForeignLocal, true)]
    [InlineData(Fault.Oversized, false)]
    [InlineData(Fault.Oversized, true)]
    public void AFailedUpdatePlaysTheInstalledOrPackagedContentAndIsTriedAgain(Fault fault, bool installed)
    {
        Pack(_h.Packaged, "packaged");
        if (installed)
            Install("installed 1.0", "1.0");
        var savedBefore = installed ? File.ReadAllBytes(Saved) : null;
        // The sound bundle is kept as bytes: the faults are made from it, and it is served
        // unchanged for the second start.
        var good = File.ReadAllBytes(Pack(_h.Dir["good.bundle"], "new 2.0"));
        switch (fault)
        {
            case Fault.Missing: ServeVersion(null); break;
            case Fault.WrongSha: ServeVersion(good, sha: new string('0', 64)); break;
            case Fault.RefusedAddress: ServeVersion(good, uri: "http://203.0.113.5/default.bundle"); break;
            case Fault.EmptyList: ServeVersion(good, emptyList: true); break;
            case Fault.DamagedEntry: ServeVersion(ContentFixture.DamageEntry(good, "lang.lua.txt")); break; // its sha matches the damage
            // Here the default bundle itself is sound. The extra entry marked local names a file
            // outside the game's content, and that alone must fail the whole update.
            case Fault.ForeignLocal: ServeVersion(good, also: new AssetsBundleItem { name = "passwd", uri = "/etc/passwd", local = true }); break;
            // The limit is one byte below the size of the bundle, so the download is refused by
            // the length the server announces. The limit is lifted after the first start, or the
            // retry would fail as well.
            case Fault.Oversized: ServeVersion(good); _h.DownloadMaxBytes = good.Length - 1; break;
        }

        var rm = Boot();
        _h.DownloadMaxBytes = null;

        Assert.Equal(installed ? "installed 1.0" : "packaged", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal(installed ? "1.0" : "0.0.0.0", rm.VersionStr);
        Assert.Equal(installed ? "1.0" : "0.0.0.0", File.ReadAllText(VersionFile));
        if (installed)
            Assert.Equal(savedBefore, File.ReadAllBytes(Saved));
        else
            Assert.False(File.Exists(Saved));
        // The foreign local entry is logged as an error, the other faults as warnings.
        Assert.True(_h.Logged(fault == Fault.ForeignLocal ? LogType.Error : LogType.Warning, "Content update to 2.0 failed"));
        if (fault == Fault.Oversized)
            Assert.True(_h.Logged(LogType.Warning, $"Answer too large: {good.Length} bytes announced"));

        ServeVersion(good);
        var next = Boot();
        Assert.Equal("new 2.0", next.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal("2.0", File.ReadAllText(VersionFile));
        Assert.Equal(good, File.ReadAllBytes(Saved));
    }

    [Fact]
    public void ASavedBundleWithDamagedDataIsNotPlayedAndTheContentIsDownloadedAgain()
    {
        Pack(_h.Packaged, "packaged");
        Install("installed 2.0", "2.0");
        // The recorded version equals the served one, so no update is due and the damage has to be
        // noticed while the saved bundle is loaded. Play then falls back to the packaged content.
        File.WriteAllBytes(Saved, ContentFixture.DamageEntry(File.ReadAllBytes(Saved), "lang.lua.txt"));
        _h.Serve("version.txt", "2.0");

        var rm = Boot();

        Assert.Equal("packaged", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal("0.0.0.0", File.ReadAllText(VersionFile)); // so the next start downloads 2.0 again
        Assert.True(_h.Logged(LogType.Warning, "lua/game/lang.lua.txt is damaged"));
    }

    [Fact]
    public void AnUpdateOfSeveralBundlesIsInstalledWholeOrNotAtAll()
    {
        Pack(_h.Packaged, "packaged");
        Install("installed 1.0", "1.0");
        Pack(_h.Dir["served/a.bundle"], "a 2.0");
        _h.Serve("version.txt", "2.0");
        // The first bundle can be fetched and the second is missing. The one that did arrive must
        // not replace the saved bundle, or the game would mix content of 2.0 with version 1.0.
        _h.Serve("bundleList/Android/2.0.txt", new BundleList([
            new AssetsBundleItem { name = "default", uri = _h.Server.BaseUrl + "/a.bundle" },
            new AssetsBundleItem { name = "extra", uri = _h.Server.BaseUrl + "/missing.bundle" },
        ]).ToServedText());

        var rm = Boot();

        Assert.Equal("installed 1.0", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal("1.0", File.ReadAllText(VersionFile));
        Assert.NotEqual(File.ReadAllBytes(_h.Dir["served/a.bundle"]), File.ReadAllBytes(Saved));
        Assert.False(File.Exists(Path.Combine(_h.Data, "extra.bundle")));
    }

    [Fact]
    public void AStalledDownloadIsGivenUpAtTheStallLimitAndTheInstalledContentPlays()
    {
        Install("installed 1.0", "1.0");
        using var held = new HeldAnswer();
        ServeVersion(null, uri: held.Url("default.bundle"));
        var rm = _h.Create();
        rm.StartManager();
        var finished = false;
        // Goes straight to the server's list whatever the version check says, since only the
        // stalled download matters here.
        rm.LoadVersion(_h.Server.BaseUrl + "/version.txt", _ => rm.LoadBundleList(rm.GetBundleListURI(), () => rm.LoadAll(null, () => finished = true)));
        // The steps are counted only from when the download has reached the server. After 29 steps
        // of one second the limit of 30 is not reached, so loading must still be waiting; two more
        // make 31, and it must have given up and loaded the installed bundle.
        _h.StepUntil(() => held.Connected);
        _h.Engine.Steps(29, 1.0);
        Assert.False(finished);
        _h.Engine.Steps(2, 1.0);
        Assert.True(finished);
        Assert.Equal("installed 1.0", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.True(_h.Logged(LogType.Warning, "nothing received for 30 seconds"));
    }

    [Fact]
    public void TemporaryFilesLeftByInterruptedWritesAreRemovedAtStart()
    {
        File.WriteAllText(Path.Combine(_h.Data, "playerinfo.save.~tmp"), "half");
        Directory.CreateDirectory(Path.Combine(_h.Data, "notes"));
        File.WriteAllText(Path.Combine(_h.Data, "notes", "a.txt.~tmp"), "half");
        File.WriteAllText(Path.Combine(_h.Data, "notes", "a.txt"), "whole");
        // Creating the manager is enough for the clean-up; no start or load is needed. It reaches
        // into subfolders, and the finished a.txt beside a leftover must survive.
        _h.Create();
        Assert.Equal([Path.Combine(_h.Data, "notes", "a.txt")], Directory.GetFiles(_h.Data, "*", SearchOption.AllDirectories).Order());
    }
}
