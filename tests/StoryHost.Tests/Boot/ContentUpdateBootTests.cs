using StoryHost.DevServer;
using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Settings;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Boot;

/// <summary>
/// The demo played from its first scene through the boot, twice on one data folder: once on the packaged content,
/// then with a content server on loopback offering a newer version whose home screen says something else.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ContentUpdateBootTests : IDisposable
{
    private const string OldTitle = "Your characters";
    private const string NewTitle = "Your characters, now with more letters";

    private readonly string _data = Directory.CreateTempSubdirectory("boot-update").FullName;
    private readonly string _work = Directory.CreateTempSubdirectory("boot-server").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
        try { Directory.Delete(_work, true); } catch (IOException) { }
    }

    /// <summary>A boot from the logo to the home screen; the text of the characters' title once it is built.</summary>
    private static string BootToHome(string data, string server, Action<DemoHarness>? check = null)
    {
        using var h = new DemoHarness(dataFolder: data);
        BuildSettings.Current.ContentServerBase = server;
        BuildSettings.Current.TimeServiceBase = server;
        h.T.Engine.AddService(new ResourceSettings
        {
            BundlePath = data,
            BundleListURI = server + "/bundleList/Android",
            localABPath = Path.Combine(data, "streaming", "default.bundle"),
            CipherKey = DemoHarness.CipherKey,
            PlayerId = () => "player-1",
            Cloud = null,
        });
        h.T.Engine.Scenes.LoadNow(h.T.Engine.Scenes.Source!.SceneOrder[0]);
        for (var i = 0; i < 4000 && h.Find("MainCanvas/SafeArea/Home") == null; i++)
        {
            h.T.Step(0.02);
            if (i % 20 == 0) Thread.Sleep(1);   // the network clock and the downloads run on other threads
        }
        Assert.Equal("Scenes/GameMain", SceneManager.GetActiveScene().name);
        check?.Invoke(h);
        return h.HomeText("Characters/Title");
    }

    [Fact]
    public void ANewerVersionOnTheServerIsDownloadedAndShownOnTheNextBoot()
    {
        Assert.Equal(OldTitle, BootToHome(_data, "http://127.0.0.1:9"));

        var changed = Path.Combine(_work, "content");
        CopyTree(DemoHarness.ContentDir, changed);
        var lang = Path.Combine(changed, "Lua", "Game", "Lang.lua.txt");
        File.WriteAllText(lang, File.ReadAllText(lang).Replace($"characters = \"{OldTitle}\"", $"characters = \"{NewTitle}\""));
        var served = Path.Combine(_work, "served");
        using var server = new DevelopmentServer(served, 0, _ => { });
        server.Start();
        new BundlePacker().PackServer(changed, served, "2.0", server.BaseUrl);

        Assert.Equal(NewTitle, BootToHome(_data, server.BaseUrl, h =>
            Assert.Equal("Content version 2.0", h.HomeText("InfoCard/ContentVersion"))));
        Assert.Equal("2.0", File.ReadAllText(Path.Combine(_data, "version.txt")).Trim());

        // the server is gone: the saved download still plays
        server.Dispose();
        Assert.Equal(NewTitle, BootToHome(_data, server.BaseUrl));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
