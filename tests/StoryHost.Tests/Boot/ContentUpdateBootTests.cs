using StoryHost.DevServer;
using StoryHost.Resources;

namespace StoryHost.Tests.Boot;

/// <summary>
/// The demo played from its first scene through the boot, twice on one data folder: once on the packaged content,
/// then with a content server on loopback offering a newer version whose home screen says something else.
/// </summary>
public sealed class ContentUpdateBootTests : IDisposable
{
    private const string OldTitle = DemoBoot.PackagedTitle;
    private const string NewTitle = "Your characters, now with more letters";

    private readonly string _data = Directory.CreateTempSubdirectory("boot-update").FullName;
    private readonly string _work = Directory.CreateTempSubdirectory("boot-server").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
        try { Directory.Delete(_work, true); } catch (IOException) { }
    }

    [Fact]
    public void ANewerVersionOnTheServerIsDownloadedAndShownOnTheNextBoot()
    {
        Assert.Equal(OldTitle, DemoBoot.ToHome(_data, "http://127.0.0.1:9"));

        var changed = DemoBoot.ContentTitled(Path.Combine(_work, "content"), NewTitle);
        var served = Path.Combine(_work, "served");
        using var server = new DevelopmentServer(served, 0, _ => { });
        server.Start();
        new BundlePacker().PackServer(changed, served, "2.0", server.BaseUrl);

        Assert.Equal(NewTitle, DemoBoot.ToHome(_data, server.BaseUrl, h =>
            Assert.Equal("Content version 2.0", h.HomeText("InfoCard/ContentVersion"))));
        Assert.Equal("2.0", File.ReadAllText(Path.Combine(_data, "version.txt")).Trim());

        // the server is gone: the saved download still plays
        server.Dispose();
        Assert.Equal(NewTitle, DemoBoot.ToHome(_data, server.BaseUrl));
    }
}
