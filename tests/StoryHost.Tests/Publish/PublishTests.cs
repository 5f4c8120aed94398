using System.Diagnostics;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Script;
using StoryHost.Tests.Cli;
using Xunit.Abstractions;

namespace StoryHost.Tests.Publish;

/// <summary>The release that scripts/publish makes, unpacked into an empty folder and run as a player would run it.</summary>
public sealed class PublishTests(PublishedBuild build, ITestOutputHelper output) : IClassFixture<PublishedBuild>
{
    [Fact]
    public void ArchiveHoldsTheProgramItsContentSettingsLibrariesAndDesktopEntry()
    {
        output.WriteLine($"archive: {new FileInfo(build.Archive).Length / 1024.0 / 1024.0:F1} MiB");
        string[] expected =
        [
            "storyhost", "storyhost.json", "libraylib.so", "liblua54.so", "libcoreclr.so", "content/scenes.json",
            "StreamingAssets/Android/default.bundle", "storyhost.desktop", "storyhost.png", "install-desktop-entry", "api/index.md", "api/lua/native.lua",
        ];
        Assert.All(expected, f => Assert.True(File.Exists(Path.Combine(build.Folder, f)), f + " is missing"));
        // the scripts travel in the bundle only
        Assert.Empty(Directory.EnumerateFiles(build.Folder, "*.lua.txt", SearchOption.AllDirectories));
        // what the content ships beside the program is there, and each video's first frame for players without ffmpeg
        var shipped = Path.Combine(PublishedBuild.RepositoryRoot, "content", "StreamingAssets");
        Assert.All(Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories), f =>
        {
            var published = Path.Combine(build.Folder, "StreamingAssets", Path.GetRelativePath(shipped, f));
            Assert.True(File.Exists(published), published + " is missing");
            if (f.EndsWith(".mp4", StringComparison.Ordinal))
                Assert.True(ImageCodec.Decode(File.ReadAllBytes(published + ".first.png")) is { Width: > 0 }, published + " has no first frame");
        });
        // and so does every video in the bundle
        using (var bundle = System.IO.Compression.ZipFile.OpenRead(Path.Combine(build.Folder, "StreamingAssets", "Android", "default.bundle")))
        {
            var names = bundle.Entries.Select(e => e.FullName).ToHashSet();
            var videos = names.Where(n => n.EndsWith(".mp4", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(videos);
            Assert.All(videos, v => Assert.Contains(v + ".first.png", names));
        }
        Assert.Contains("Name=" + PublishedBuild.Title, File.ReadAllLines(Path.Combine(build.Folder, "storyhost.desktop")));
        var share = Path.Combine(build.Home, "share");
        var (code, text) = PublishedBuild.Start(Path.Combine(build.Folder, "install-desktop-entry"), build.Folder,
            new() { ["XDG_DATA_HOME"] = share });
        Assert.True(code == 0, text);
        var entry = File.ReadAllLines(Path.Combine(share, "applications", "storyhost.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(build.Folder, "storyhost")}\"", entry);
        Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "storyhost.png")));
        // the reference carries the summaries of the build's documentation files
        Assert.Contains("Position, rotation and scale", File.ReadAllText(Path.Combine(build.Folder, "api", "classes", "Transform.md")));
    }

    [Fact]
    public void PlaysHeadlessToTheHomeScreenWithoutTheSdk()
    {
        var shot = Path.Combine(build.Home, "home.png");
        // On the real clock, as a player plays: the boot's requests and workers take real time, so a stepped clock
        // would reach the home screen after a number of frames that depends on the machine's load. The home screen is
        // ready about 7 s in; the run ends after about 12 s.
        var (code, text) = build.Run("run", "--headless", "--frames", "720", "--screenshot", shot);
        Assert.True(code == 0, text);
        var log = File.ReadAllText(Path.Combine(build.DataFolder, "storyhost.log"));
        Assert.True(log.Contains("home screen ready", StringComparison.Ordinal), text);
        Assert.Contains("in scene 'Scenes/GameMain'", log);
        // the studio's settings file is the build's
        Assert.Contains($"title = {PublishedBuild.Title} (storyhost.json)", log);
        Assert.Contains($"store_page = {PublishedBuild.StorePage} (storyhost.json)", log);
        // the bundle is the one published: the program's folder was not written to
        Assert.DoesNotContain("packed", log);
        var (colours, width, height) = CliHarness.Inspect(shot);
        Assert.Equal((1080, 1920), (width, height));
        Assert.True(colours > 100, $"the home screen has only {colours} colours");
    }

    [Fact]
    public void ReachesEveryClassOfTheScriptSurface()
    {
        var names = GameSurface.Config.Exposed.Select(TypeRegistry.ScriptName).Distinct().ToList();
        var check = Path.Combine(build.Home, "surface.lua");
        File.WriteAllText(check, $$"""
            local missing = {}
            for _, name in ipairs({ {{string.Join(", ", names.Select(n => $"\"{n}\""))}} }) do
              if native[name] == nil then missing[#missing + 1] = name end
            end
            assert(native.Engine == nil and native.GenConfig == nil, "classes that are not listed are reachable")
            print(#missing == 0 and "reached all" or ("unreachable: " .. table.concat(missing, ", ")))
            """);
        var (code, text) = build.Run("lua", check);
        Assert.True(code == 0, text);
        Assert.Contains("reached all", text);
    }

    [Fact]
    public void StartedWithNoCommandItOpensItsWindowAndLogsInThePlayersDataFolder()
    {
        var log = Path.Combine(build.DataFolder, "storyhost.log");
        if (File.Exists(log)) File.Delete(log);
        var said = new System.Text.StringBuilder();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(PublishedBuild.StartInfo(Path.Combine(build.Folder, "storyhost"), build.Folder, build.PlayerMachine()))!;
        p.OutputDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            while (clock.Elapsed < TimeSpan.FromMinutes(2) && !p.HasExited && !HomeIsReady(log)) Thread.Sleep(100);
            Assert.True(HomeIsReady(log), $"no home screen (exited: {p.HasExited}):\n{said}");
            output.WriteLine($"start to home screen: {clock.Elapsed.TotalSeconds:F1} s");
            Assert.False(p.HasExited);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }

    private static bool HomeIsReady(string log)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Contains("home screen ready", StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }
}
