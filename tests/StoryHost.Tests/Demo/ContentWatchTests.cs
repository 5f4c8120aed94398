using StoryHost.DevTools;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Demo;

/// <summary>`run --watch`: edited scripts and scenes of the content folder reload in the running game.</summary>
public sealed class ContentWatchTests : IDisposable
{
    readonly TempFolder _content = new();

    public ContentWatchTests() => TempFolder.CopyTree(DemoHarness.ContentDir, _content.Path);

    public void Dispose() => _content.Dispose();

    string Edit(string relative, string from, string to)
    {
        var file = _content[relative];
        var text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
        return file;
    }

    [Fact]
    public void AnEditedModuleIsRequiredAgainAndOneSdkAnswerStillReachesItsCallbackOnce()
    {
        using var h = new DemoHarness().Play();
        Assert.Equal("Your characters", h.HomeText("Characters/Title"));
        // edited before the watch starts, so only the explicit reload takes it in (the folder's own notice would reopen the scene again)
        var edited = Edit("Lua/Game/Lang.lua.txt", "characters = \"Your characters\"", "characters = \"Edited characters\"");
        var watch = ContentWatch.Place(_content.Path, null);

        watch.Reload([edited]);
        h.T.Steps(3);

        Assert.Equal("Edited characters", h.HomeText("Characters/Title"));
        Assert.Contains(h.T.Log, l => l.Message == "reloading after changes to Lua/Game/Lang.lua.txt");
        Assert.True(h.Click("btnVideo"));
        h.T.Steps(160, 0.05);
        Assert.Equal("150", h.HomeText("InfoCard/coin/Amount")); // one reward, not one per load of the scripts
        Assert.Empty(h.LogErrors());
    }

    [Fact]
    public void ASavedFileIsNoticedByTheWatcher()
    {
        using var h = new DemoHarness().Play();
        var watch = ContentWatch.Place(_content.Path, null);
        Edit("Lua/Game/Lang.lua.txt", "characters = \"Your characters\"", "characters = \"Saved characters\"");
        // the folder's change notice comes from another thread: frames run until it has been taken in
        for (var i = 0; i < 500 && watch.Reloads == 0; i++)
        {
            h.T.Step();
            Thread.Sleep(10);
        }
        h.T.Steps(3);
        Assert.Equal("Saved characters", h.HomeText("Characters/Title"));
    }
}
