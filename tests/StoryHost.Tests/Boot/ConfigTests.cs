/*
 * Checks that Config answers from the engine's present environment and build settings, by
 * replacing both in the middle of a test and reading the paths and addresses again.
 */
using StoryHost.Platform.Core.App;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Boot;

public class ConfigTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose()
    {
        _t.Dispose();
    }

    [Fact]
    public void ASecondRunInTheSameProcessGetsItsOwnFoldersAndServer()
    {
        _t.Engine.Environment = new AppEnvironment { PersistentDataPath = "/runs/one", StreamingAssetsPath = "/pkg/one" };
        _t.Engine.AddService(new BuildSettings { ContentServerBase = "http://127.0.0.1:81/" });
        Assert.Equal("/runs/one", Config.BundlePath);
        Assert.Equal("http://127.0.0.1:81/version.txt", Config.VersionURI);

        // A value that Config kept from the reads above would still name /runs/one or port 81
        // below.
        _t.Engine.Environment = new AppEnvironment { PersistentDataPath = "/runs/two", StreamingAssetsPath = "/pkg/two" };
        // This base has no trailing slash while the first one had; both must give addresses with
        // exactly one slash before the file name.
        _t.Engine.AddService(new BuildSettings { ContentServerBase = "http://127.0.0.1:8080" });
        Assert.Equal("/runs/two", Config.BundlePath);
        Assert.Equal("/pkg/two/Android/default.bundle", Config.localABPath);
        Assert.Equal("http://127.0.0.1:8080/version.txt", Config.VersionURI);
        Assert.Equal("http://127.0.0.1:8080/bundleList/Android", Config.BundleListURI);
        Assert.False(Config.BinaryLua);
    }
}
