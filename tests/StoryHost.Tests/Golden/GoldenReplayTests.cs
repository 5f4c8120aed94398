/*
 * Runs the program headless over a recorded session and checks that its frames look like stored
 * pictures and that a repeated run gives the same bytes. Replay starts one run against the local
 * server and returns its screenshots in name order; the test picks frames from that list and hands
 * them to Compare, which allows a small share of changed pixels. With the update variable set, the
 * chosen shots overwrite the stored pictures instead. The second run is held to the first run's
 * files, so the first must finish before it.
 */
using StoryHost.DevServer;
using StoryHost.Platform.Assets;
using StoryHost.Tests.Cli;
using StoryHost.Tests.Content;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Golden;

/// <summary>
/// Replays a recorded session (boot, home, the script showcase, a territory match to its end panel) headless at
/// device size, against servers of the test's own, and compares chosen frames with the pictures stored beside this
/// file. After a deliberate change to how frames are drawn, rewrite the pictures with
/// <c>STORYHOST_UPDATE_GOLDEN=1 dotnet test tests/StoryHost.Tests --filter FullyQualifiedName~GoldenReplay</c>.
/// </summary>
[Collection(ProgramFolder.Name)]
public sealed class GoldenReplayTests : IDisposable
{
    public const string UpdateVariable = "STORYHOST_UPDATE_GOLDEN";
    /// <summary>
    /// Frames between two screenshots. The frame numbers in _chosen must be multiples of this,
    /// since a shot is found by dividing its frame by it.
    /// </summary>
    const int Every = 600;
    // A pixel counts as changed past this difference in a channel; a picture may have this share of such pixels.
    const int ChannelTolerance = 32;
    const double ChangedShare = 0.005;

    static readonly (int Frame, string Name)[] _chosen = [(600, "home"), (1200, "showcase"), (1800, "match"), (5400, "end")];

    readonly TempFolder _work = new();

    public void Dispose() => _work.Dispose();

    internal static string Folder { get; } = FindFolder();

    /// <summary>
    /// The run name separates both screenshots and game data, so a second replay does not start
    /// from what the first one saved. Callers index the result by frame, which relies on the file
    /// names sorting ordinally in frame order.
    /// </summary>
    string[] Replay(string run, int frames, DevelopmentServer server)
    {
        var shots = _work[run + "-shots"];
        var (code, output) = CliHarness.StartProgram(null,
            "run", "--headless", "--replay", Path.Combine(Folder, "session.jsonl"), "--frames", frames.ToString(),
            "--data", _work[run + "-data"], "--content", DemoHarness.ContentDir, "--lang", "en_US", "--profile", "phone",
            "--set", "time_service_base=" + server.BaseUrl, "--set", "content_server_base=" + server.BaseUrl,
            "--screenshot-every", Every.ToString(), shots);
        // The program's output becomes the failure message, as the exit code alone would not tell
        // what went wrong.
        Assert.True(code == 0, output);
        return Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void TheRecordedSessionLooksAsStoredAndRepeatsByteForByte()
    {
        // The server's clock stands still, so both replays are given the same time however long
        // they take.
        var clock = new TestWallClock { Now = static () => new DateTimeOffset(2026, 3, 14, 15, 9, 26, TimeSpan.Zero) };
        using var server = new DevelopmentServer(_work["served"], 0, _ => { }, clock);
        server.Start();

        var first = Replay("first", 5400, server);
        // 5400 / 600 gives nine shots. A missing one would shift the indexes used below.
        Assert.Equal(5400 / Every, first.Length);
        var update = Environment.GetEnvironmentVariable(UpdateVariable) == "1";
        var failures = new List<string>();
        foreach (var (frame, name) in _chosen)
        {
            // Shots start at frame 600, not 0: frame 600 is index 0 and frame 5400 is index 8.
            var shot = first[frame / Every - 1];
            var reference = Path.Combine(Folder, name + ".png");
            // When updating, nothing is compared and the failure list stays empty. Otherwise
            // problems are collected, so one failed run reports all the differing pictures.
            if (update) File.Copy(shot, reference, overwrite: true);
            else if (Compare(shot, reference, _work[name + ".diff.png"]) is { } problem) failures.Add($"{name} (frame {frame}): {problem}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(after a deliberate change: {UpdateVariable}=1)");

        // A shorter run is enough here: its 1800 frames give three shots, matched against the
        // first three of the long run, byte for byte and without tolerance.
        var second = Replay("second", 1800, server);
        for (var i = 0; i < second.Length; i++)
            Assert.True(File.ReadAllBytes(first[i]).AsSpan().SequenceEqual(File.ReadAllBytes(second[i])), $"{Path.GetFileName(second[i])} differs between two replays");
    }

    /// <summary>Null when the pictures agree within the tolerance; else what differs, with a difference picture written.</summary>
    internal static string? Compare(string actualPath, string expectedPath, string diffPath)
    {
        if (!File.Exists(expectedPath)) return $"no stored picture {expectedPath}";
        var actual = ImageCodec.Decode(File.ReadAllBytes(actualPath))!.Value;
        var expected = ImageCodec.Decode(File.ReadAllBytes(expectedPath))!.Value;
        // Sizes must agree before the loop, which reads both pixel buffers with one index.
        if ((actual.Width, actual.Height) != (expected.Width, expected.Height))
            return $"size {actual.Width}x{actual.Height}, stored {expected.Width}x{expected.Height}";
        var diff = new byte[actual.Rgba.Length];
        var changed = 0;
        for (var i = 0; i < diff.Length; i += 4)
        {
            // The largest difference among red, green and blue decides; alpha is left out. A pixel
            // going from (100, 100, 100) to (100, 133, 100) has d = 33 and counts as changed,
            // while 132 would not.
            var d = 0;
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(actual.Rgba[i + c] - expected.Rgba[i + c]));
            // Each channel is quartered before adding, so the sum is at most 3 * 63 = 189: it fits
            // a byte and stays dim behind the red marks.
            var grey = (byte)(expected.Rgba[i] / 4 + expected.Rgba[i + 1] / 4 + expected.Rgba[i + 2] / 4);
            var off = d > ChannelTolerance;
            if (off) changed++;
            (diff[i], diff[i + 1], diff[i + 2], diff[i + 3]) = off ? ((byte)255, (byte)0, (byte)0, (byte)255) : (grey, grey, grey, (byte)255);
        }
        // Four bytes make a pixel. In a picture of 1,000,000 pixels, 5000 changed ones still pass
        // and 5001 fail.
        var share = changed / (double)(diff.Length / 4);
        if (share <= ChangedShare) return null;
        ImageCodec.WritePng(diffPath, actual.Width, actual.Height, diff);
        // The work folder is disposed with the test, so the message points to a copy in the
        // system's temporary folder. A later failure of the same picture overwrites it.
        var kept = Path.Combine(Path.GetTempPath(), Path.GetFileName(diffPath));
        File.Copy(diffPath, kept, overwrite: true);
        return $"{share:P2} of the pixels differ (changed ones in red: {kept})";
    }

    static string FindFolder()
    {
        // Climbs from the test binaries until the source folder holding the session is found, so
        // an update rewrites the pictures in the source tree and not a copy in the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "StoryHost.Tests", "Golden");
            if (File.Exists(Path.Combine(candidate, "session.jsonl"))) return candidate;
        }
        throw new InvalidOperationException("the golden pictures were not found above " + AppContext.BaseDirectory);
    }
}
