/*
 * Boots the harness against a CuttingServer that follows a plan of cut, refused or wrong answers,
 * then checks the request log, the installed bundle and the partial file. The constructor gives
 * each test the same start: packaged content, an installed version 1.0 and a bundle offered as
 * 2.0. Version and list come from the harness server and only the bundle from the CuttingServer,
 * so its log holds bundle requests alone. Plan comes before Boot, and once the planned steps are
 * used up the server answers normally. Boot's text names the content that played; its first word
 * is "update" even when the update failed.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Resources;
using static StoryHost.Tests.Content.CuttingServer;

namespace StoryHost.Tests.Content;

/// <summary>
/// A bundle download cut short keeps what came and asks for the rest: in the same start while each try brings bytes,
/// else at the next start. An answer that cannot continue the kept bytes starts the download over, once.
/// </summary>
public class ResumableDownloadTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    private readonly byte[] _bundle;
    private readonly CuttingServer _cdn;

    public ResumableDownloadTests()
    {
        Pack(_h.Packaged, "packaged");
        Pack(Saved, "installed 1.0");
        File.WriteAllText(Path.Combine(_h.Data, "version.txt"), "1.0");
        // One array serves as the server's body, the source of the listed sha256 and the expected
        // installed file. It must be filled before the server is made and before Serve hashes it.
        _bundle = File.ReadAllBytes(Pack(_h.Dir["new.bundle"], "new 2.0"));
        _cdn = new CuttingServer(_bundle);
        Serve("2.0", "bundles/2.0/default.bundle");
    }

    public void Dispose()
    {
        _cdn.Dispose();
        _h.Dispose();
    }

    private string Saved => Path.Combine(_h.Data, "default.bundle");
    private string Partial => Path.Combine(_h.Data, "default.bundle.partial");
    /// <summary>
    /// Rounds down, and Rest takes what is left, so the two add up to the whole bundle for an odd
    /// length as well.
    /// </summary>
    private long Half => _bundle.Length / 2;
    private long Rest => _bundle.Length - Half;

    /// <summary>
    /// The pattern also matches names that go on after ".partial", so an empty result means nothing
    /// beside the partial file was left either.
    /// </summary>
    private string[] Partials => Directory.GetFiles(_h.Data, "*.partial*");

    private string Pack(string bundleFile, string main)
    {
        // A new folder for each call keeps the files of one pack out of the next.
        var content = _h.Dir["content-" + Guid.NewGuid().ToString("N")];
        ContentFixture.Write(content, "Lua/main.lua.txt", main);
        var noise = new byte[256 * 1024];
        // The seed makes the noise the same in each run, yet different between the three packs
        // here, whose texts are 8, 13 and 7 characters long.
        new Random(main.Length).NextBytes(noise);
        Directory.CreateDirectory(Path.Combine(content, "Textures"));
        File.WriteAllBytes(Path.Combine(content, "Textures", "noise.png"), noise); // stored as it is: the bundle stays large
        new BundlePacker().PackBundle(content, bundleFile);
        return bundleFile;
    }

    private void Serve(string version, string path)
    {
        _h.Serve("version.txt", version);
        // The sha256 is that of _bundle, whatever body the CuttingServer holds at the time. The
        // digest test depends on this.
        var entry = new AssetsBundleItem { name = "default", uri = _cdn.Url(path), sha256 = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(_bundle)) };
        _h.Serve($"bundleList/Android/{version}.txt", new BundleList([entry]).ToServedText());
    }

    [Fact]
    public void ACutDownloadIsContinuedWithARangeRequestAndInstalled()
    {
        _cdn.Plan(new Step(Kind.Cut, Half));

        Assert.Equal("update new 2.0", _h.Boot());

        // The second request names the first missing byte and sends back the tag "v1", so the
        // server can tell whether the kept half still belongs to its file.
        Assert.Equal([new Request(null, null, 200, Half), new Request($"bytes={Half}-", "\"v1\"", 206, Rest)], _cdn.Log);
        Assert.Equal(_bundle, File.ReadAllBytes(Saved));
        Assert.Empty(Partials);
    }

    [Fact]
    public void ALineThatKeepsDroppingStillBringsEveryByteOnce()
    {
        // Four cuts of a fifth each leave the fifth request to bring the last part and any
        // remainder of the division. A sum of sent bytes equal to the bundle's length shows that
        // none was fetched twice.
        var piece = _bundle.Length / 5;
        _cdn.Plan([.. Enumerable.Repeat(new Step(Kind.Cut, piece), 4)]);

        Assert.Equal("update new 2.0", _h.Boot());

        var log = _cdn.Log;
        Assert.Equal([null, .. Enumerable.Range(1, 4).Select(i => $"bytes={i * piece}-")], log.Select(r => r.Range));
        Assert.Equal(_bundle.Length, log.Sum(r => r.Sent));
    }

    [Fact]
    public void WhatCameIsKeptThroughARestartAndContinuedAtTheNextStart()
    {
        // The second step brings no bytes, which ends the tries of this start and leaves half the
        // bundle on disk. version.txt must stay at 1.0, or the next start would see nothing to
        // update.
        _cdn.Plan(new Step(Kind.Cut, Half), new Step(Kind.Unavailable));
        Assert.Equal("update installed 1.0", _h.Boot());
        Assert.Equal(Half, new FileInfo(Partial).Length);
        Assert.Equal("1.0", File.ReadAllText(Path.Combine(_h.Data, "version.txt")));

        // The next start removes the temporary files that interrupted writes left, and keeps the partial download.
        Assert.Equal("update new 2.0", _h.Boot());
        Assert.Equal(3, _cdn.Log.Count);
        Assert.Equal(new Request($"bytes={Half}-", "\"v1\"", 206, Rest), _cdn.Log[2]);
        Assert.Equal(_bundle, File.ReadAllBytes(Saved));
        Assert.Empty(Partials);
    }

    [Theory]
    [InlineData(Kind.IgnoresRange)]
    [InlineData(Kind.WrongStart)]
    [InlineData(Kind.WrongTotal)]
    [InlineData(Kind.NewETag)]
    [InlineData(Kind.Unsatisfiable)]
    public void AnAnswerThatCannotContinueTheKeptBytesStartsTheDownloadOver(Kind answer)
    {
        _cdn.Plan(new Step(Kind.Cut, Half), new Step(answer));

        Assert.Equal("update new 2.0", _h.Boot());

        var log = _cdn.Log;
        Assert.Equal($"bytes={Half}-", log[1].Range);
        // A server that ignores the range sends the whole bundle in that same answer, so two
        // requests are enough. The other answers are unusable and cost a third request, made
        // without a range.
        Assert.Equal(answer == Kind.IgnoresRange ? 2 : 3, log.Count);
        Assert.Equal((200, (long)_bundle.Length), (log[^1].Status, log[^1].Sent));
        Assert.Equal(_bundle, File.ReadAllBytes(Saved));
        if (answer != Kind.IgnoresRange)
            Assert.True(_h.Logged(LogType.Warning, "downloading it again from the start"));
    }

    [Fact]
    public void ABrokenContinuationStartsOverOnlyOnceAndTheInstalledContentPlays()
    {
        // The fourth step must stay unused. The wrong start discards the kept half, the fresh
        // request brings nothing, and the boot gives up after three requests with no partial file
        // left.
        _cdn.Plan(new Step(Kind.Cut, Half), new Step(Kind.WrongStart), new Step(Kind.Unavailable), new Step(Kind.WrongStart));

        Assert.Equal("update installed 1.0", _h.Boot());

        Assert.Equal([null, $"bytes={Half}-", null], _cdn.Log.Select(r => r.Range));
        Assert.Equal("1.0", File.ReadAllText(Path.Combine(_h.Data, "version.txt")));
        Assert.Empty(Partials);
    }

    [Fact]
    public void AContinuedBundleThatFailsItsDigestIsDownloadedAgainFromTheStart()
    {
        var other = (byte[])_bundle.Clone();
        // The changed byte lies about a quarter of the way in, inside the half that the first boot
        // keeps. The second boot joins it to a good second half, so only the digest can show the
        // damage.
        other[(int)Half / 2] ^= 0x55; // the first half kept is not the first half of the bundle
        _cdn.Body = other;
        _cdn.Plan(new Step(Kind.Cut, Half), new Step(Kind.Unavailable));
        _h.Boot();
        _cdn.Body = _bundle;

        Assert.Equal("update new 2.0", _h.Boot());

        // The first two log entries belong to the first boot. The continuation comes next, then
        // one full download after the digest fails.
        Assert.Equal([new Request($"bytes={Half}-", "\"v1\"", 206, Rest), new Request(null, null, 200, _bundle.Length)], _cdn.Log[2..]);
        Assert.True(_h.Logged(LogType.Warning, "continued, the download does not match its sha256; downloading it again from the start"));
    }

    [Fact]
    public void APartialDownloadOfAVersionNoLongerWantedIsRemoved()
    {
        _cdn.Plan(new Step(Kind.Cut, Half), new Step(Kind.Unavailable));
        _h.Boot();

        // A newer version is a new address: what came of the old one is not continued.
        Serve("3.0", "bundles/3.0/default.bundle");
        _cdn.Plan(new Step(Kind.Cut, Half), new Step(Kind.Unavailable));
        _h.Boot();
        // Entry 2 is the first request of the second boot. Without a range it shows that the bytes
        // kept for 2.0 were not used for 3.0.
        Assert.Null(_cdn.Log[2].Range);
        Assert.Single(Partials, p => p == Partial);

        // The update is withdrawn: the installed version is what the server serves.
        _h.Serve("version.txt", "1.0");
        // Served and installed versions agree again, so no update runs, and the partial file must
        // be removed on this path too.
        Assert.Equal("local installed 1.0", _h.Boot());
        Assert.Empty(Partials);
    }
}
