using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Settings;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Boot;

/// <summary>The demo played from its first scene through the boot to the home screen, against a content server.</summary>
public static class DemoBoot
{
    public const string PackagedTitle = "Your characters";

    /// <summary>Boots on <paramref name="data"/>; the text of the characters' title once the home screen is built.</summary>
    public static string ToHome(string data, string server, Action<DemoHarness>? check = null)
    {
        using var h = Start(data, server);
        for (var i = 0; i < 4000 && h.Find("MainCanvas/SafeArea/Home") == null; i++)
        {
            h.T.Step(0.02);
            if (i % 20 == 0) Thread.Sleep(1);   // the network clock and the downloads run on other threads
        }
        Assert.Equal("Scenes/GameMain", SceneManager.GetActiveScene().name);
        check?.Invoke(h);
        return h.HomeText("Characters/Title");
    }

    /// <summary>The demo on <paramref name="data"/> with its first scene open, its boot to be stepped by the caller.</summary>
    public static DemoHarness Start(string data, string server)
    {
        var h = new DemoHarness(dataFolder: data);
        BuildSettings.Current.ContentServerBase = server;
        BuildSettings.Current.TimeServiceBase = server;
        h.T.Engine.AddService(h.T.Engine.GetService<ResourceSettings>() with
        {
            BundlePath = data,
            BundleListURI = server + "/bundleList/Android",
            localABPath = Path.Combine(data, "streaming", "default.bundle"),
            CipherKey = DemoHarness.CipherKey,
            PlayerId = () => "player-1",
            Cloud = null,
        });
        h.T.Engine.Scenes.LoadNow(h.T.Engine.Scenes.Source!.SceneOrder[0]);
        return h;
    }

    /// <summary>A copy of the demo content whose home screen's title reads <paramref name="title"/>.</summary>
    public static string ContentTitled(string folder, string title)
    {
        CopyTree(DemoHarness.ContentDir, folder);
        var lang = Path.Combine(folder, "Lua", "Game", "Lang.lua.txt");
        File.WriteAllText(lang, File.ReadAllText(lang).Replace($"characters = \"{PackagedTitle}\"", $"characters = \"{title}\""));
        return folder;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
