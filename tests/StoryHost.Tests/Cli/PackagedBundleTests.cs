using StoryHost.Host;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Cli;

public class PackagedBundleTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void PacksWhenMissingChangedOrFromAnotherFolderOnly()
    {
        var a = _dir["a"];
        var b = _dir["b"];
        ContentFixture.Write(a, "Lua/main.lua.txt", "return 1");
        ContentFixture.Write(b, "Lua/main.lua.txt", "return 2");
        var streaming = _dir["streaming"];

        Assert.True(PackagedBundle.EnsureFresh(a, streaming));
        Assert.False(PackagedBundle.EnsureFresh(a, streaming));
        Assert.True(PackagedBundle.EnsureFresh(b, streaming));
        Assert.True(PackagedBundle.EnsureFresh(a, streaming));

        var script = Path.Combine(a, "Lua", "main.lua.txt");
        File.SetLastWriteTimeUtc(script, DateTime.UtcNow.AddMinutes(1));
        Assert.True(PackagedBundle.EnsureFresh(a, streaming));
        Assert.True(File.Exists(PackagedBundle.PathFor(streaming)));
    }
}
