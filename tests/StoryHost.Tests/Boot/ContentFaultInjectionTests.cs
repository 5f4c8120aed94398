/*
 * Boots the demo through DemoBoot against a FaultyContentServer and checks what plays and what
 * stays on disk. xUnit creates the class anew for each case, so _data starts empty and carries
 * state only between the boots of one case, while the packed bundles are shared through the class
 * fixture. The home screen title tells which content is running; version.txt, default.bundle and
 * version.failed show what a boot leaves for the next one. Two more tests watch the download
 * progress and the network clock.
 */
using System.Text.RegularExpressions;
using StoryHost.Boot;
using StoryHost.Platform.Core.Log;
using StoryHost.Resources;
using StoryHost.Services;
using StoryHost.Tests.Content;
using Fault = StoryHost.Tests.Boot.FaultyContentServer.Fault;

namespace StoryHost.Tests.Boot;

/// <summary>
/// The demo booted from its first scene against a content server that fails in one way, on a fresh and on a saved
/// data folder: every run reaches the game scene with the packaged or the installed content, and the next run with
/// a good server installs the update.
/// </summary>
public sealed class ContentFaultInjectionTests : IClassFixture<ContentFaultInjectionTests.Bundles>, IDisposable
{
    private const string Installed = "Your characters, version 1";
    private const string Updated = "Your characters, version 2";

    private readonly Bundles _bundles;
    private readonly TempFolder _data = new();

    public ContentFaultInjectionTests(Bundles bundles) => _bundles = bundles;

    public void Dispose() => _data.Dispose();

    /// <summary>The bundles of version 1 and 2 of the demo, packed once.</summary>
    public sealed class Bundles : IDisposable
    {
        private readonly TempFolder _dir = new();

        public Bundles()
        {
            // The version passed here only names the work folder and file; the version on offer is
            // the one given to FaultyContentServer, which is how V2 can be served as 2.1 below.
            V1 = Pack("1.0", Installed);
            V2 = Pack("2.0", Updated);
            BrokenV2 = Pack("2.0-broken", Updated, main => main + "\nthis is not (lua\n");
        }

        public byte[] V1 { get; }
        public byte[] V2 { get; }

        /// <summary>Version 2 whose entry script does not compile; it reads back whole and matches its digest.</summary>
        public byte[] BrokenV2 { get; }

        private byte[] Pack(string version, string title, Func<string, string>? main = null)
        {
            var bundle = _dir["v" + version + ".bundle"];
            var content = DemoBoot.ContentTitled(_dir["content-" + version], title);
            if (main is not null)
            {
                var entry = Path.Combine(content, "Lua", "main.lua.txt");
                File.WriteAllText(entry, main(File.ReadAllText(entry)));
            }
            new BundlePacker().PackBundle(content, bundle);
            return File.ReadAllBytes(bundle);
        }

        public void Dispose() => _dir.Dispose();
    }

    /// <summary>
    /// Read anew at each access, so it gives the version left by the latest boot; it throws when
    /// there is no file.
    /// </summary>
    private string VersionFile => File.ReadAllText(_data["version.txt"]).Trim();

    [Theory]
    [InlineData(Fault.NotFound, false)]
    [InlineData(Fault.Stall, false)]
    [InlineData(Fault.Damaged, false)]
    [InlineData(Fault.WrongSha, false)]
    [InlineData(Fault.RefusedAddress, false)]
    [InlineData(Fault.NotFound, true)]
    [InlineData(Fault.Stall, true)]
    [InlineData(Fault.Damaged, true)]
    [InlineData(Fault.WrongSha, true)]
    [InlineData(Fault.RefusedAddress, true)]
    [InlineData(Fault.ForeignLocal, false)]
    [InlineData(Fault.ForeignLocal, true)]
    public void EveryRunPlaysWholeContentAndTheNextGoodRunInstallsTheUpdate(Fault fault, bool saved)
    {
        // A good boot installs 1.0 first; its server is disposed at the end of the block, before
        // the faulty one starts.
        if (saved)
        {
            using var first = new FaultyContentServer("1.0", _bundles.V1, Fault.None);
            Assert.Equal(Installed, DemoBoot.ToHome(_data.Path, first.BaseUrl));
            Assert.Equal("1.0", VersionFile);
        }

        using (var faulty = new FaultyContentServer("2.0", _bundles.V2, fault))
            Assert.Equal(saved ? Installed : DemoBoot.PackagedTitle, DemoBoot.ToHome(_data.Path, faulty.BaseUrl));
        Assert.Equal(saved ? "1.0" : "0.0.0.0", VersionFile);
        // Compares whole bytes: the installed bundle must be untouched, and on a fresh folder null
        // demands that nothing, not even a partial download, lies under that name.
        Assert.Equal(saved ? _bundles.V1 : null, File.Exists(_data["default.bundle"]) ? File.ReadAllBytes(_data["default.bundle"]) : null);

        // The folder is not cleaned in between, so leftovers of the failed run must not block the
        // update.
        using (var good = new FaultyContentServer("2.0", _bundles.V2, Fault.None))
            Assert.Equal(Updated, DemoBoot.ToHome(_data.Path, good.BaseUrl));
        Assert.Equal("2.0", VersionFile);
        Assert.Equal(_bundles.V2, File.ReadAllBytes(_data["default.bundle"]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVersionWhoseScriptsDoNotStartGivesWayToThePackagedContentUntilANewerOne(bool saved)
    {
        if (saved)
        {
            using var first = new FaultyContentServer("1.0", _bundles.V1, Fault.None);
            Assert.Equal(Installed, DemoBoot.ToHome(_data.Path, first.BaseUrl));
        }
        // One server serves both boots, so 2.0 is still on offer when the second one must leave it
        // alone.
        using (var broken = new FaultyContentServer("2.0", _bundles.BrokenV2, Fault.None))
        {
            DemoBoot.ToHome(_data.Path, broken.BaseUrl, h =>
            {
                Assert.Equal(DemoBoot.PackagedTitle, h.HomeText("Characters/Title"));
                Assert.True(h.T.Logged(LogType.Error, "Content 2.0 cannot start: "));
            });
            Assert.Equal("2.0", File.ReadAllText(_data["version.failed"]));
            // Holds for the saved case too: the installed 1.0 is gone, so the fallback shows the
            // packaged title, not that of version 1.
            Assert.False(File.Exists(_data["default.bundle"]));

            // Not tried again: the next start plays the packaged content without downloading 2.0.
            DemoBoot.ToHome(_data.Path, broken.BaseUrl, h =>
            {
                Assert.Equal(DemoBoot.PackagedTitle, h.HomeText("Characters/Title"));
                Assert.True(h.T.Logged(LogType.Warning, "Content 2.0 did not start before"));
                Assert.False(h.T.Logged(LogType.Error, "cannot start"));
            });
        }
        // The good bytes of V2 under a higher number: the recorded failure of 2.0 must not hold
        // back 2.1.
        using (var newer = new FaultyContentServer("2.1", _bundles.V2, Fault.None))
            Assert.Equal(Updated, DemoBoot.ToHome(_data.Path, newer.BaseUrl));
        Assert.Equal("2.1", VersionFile);
    }

    [Fact]
    public void WhileTheBundleDownloadsTheBootShowsTheBytesReceived()
    {
        using var server = new FaultyContentServer("2.0", _bundles.V2, Fault.Stall); // half the bundle, then nothing
        using var h = DemoBoot.Start(_data.Path, server.BaseUrl);
        // Null until the object is found, and a null keeps the loop condition true, so stepping
        // goes on. The cap of 4000 steps of 0.02, 80 in all, ends the loop if nothing shows, and
        // the asserts then fail.
        GameStarter? boot = null;
        // until the bytes are shown and the first of them have reached the bar (on a busy machine they come in small steps)
        for (var i = 0; i < 4000 && !(boot?.txtPregress?.text.EndsWith("MB)") == true && boot.progress!.value >= 0.01f); i++)
        {
            h.T.Step(0.02);
            boot ??= StoryHost.Platform.Core.GameObject.Find("GameStarter")?.GetComponent<GameStarter>();
            if (i % 20 == 0) Thread.Sleep(1);
        }
        // 1572864 bytes would give 1.5; the escape below keeps that dot from matching any
        // character.
        var megabytes = (_bundles.V2.Length / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Matches($@"^\(\d+\.\d / {Regex.Escape(megabytes)} MB\)$", boot!.txtPregress!.text);
        // Half the bundle arrives, so the bar should stop at 0.5; the extra 0.01 is slack.
        Assert.InRange(boot.progress!.value, 0.01f, 0.51f);
    }

    [Fact]
    public void TheNetworkClockRunsOnInTheGameSceneFromTheDemosOwnSdkObject()
    {
        using var server = new FaultyContentServer("1.0", _bundles.V1, Fault.None);
        DemoBoot.ToHome(_data.Path, server.BaseUrl, h =>
        {
            var start = SDKToolsGather.GetserverTime();
            Assert.NotEqual(0, start);
            // 200 steps of 0.02 make 4, and the range below allows 1 either way.
            h.T.Steps(200, 0.02);
            Assert.InRange(SDKToolsGather.GetserverTime() - start, 3, 5);
            Assert.NotNull(StoryHost.Platform.Core.GameObject.Find(CorvaneMobileManger.ObjectName)!.GetComponent<CMSDKHelp>());
        });
    }
}
