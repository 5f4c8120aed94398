/*
 * Checks how the player's save is written to disk and mirrored to the cloud save. Each test
 * creates the manager, moves the harness clock by hand, writes with WriteFileE and then compares
 * the local file with the recorded uploads. The clock stands still between those moves, so the
 * upload interval can be tested exactly.
 */
using StoryHost.Platform.Core.Log;

namespace StoryHost.Tests.Content;

public class ResourceManagerSaveTests : IDisposable
{
    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void NineOfTenWritesAtThreeHundredSecondsAreOffered()
    {
        var rm = _h.Create();
        _h.UnixSeconds += 300;
        for (var i = 0; i < 10; i++)
            rm.WriteFileE("playerinfo.save", "{\"step\": " + (100 + i) + "}");
        Assert.Equal(9, _h.Cloud.Uploads.Count);
        Assert.Equal("{\"step\": 108}", _h.Cloud.PlayerInfoJson);
        Assert.Equal("{\"step\": 109}", rm.ReadFileE("playerinfo.save"));
        // The numbers fit a mark that starts at creation and moves on 30 s per upload, not up to
        // the present. The gap is 300 s at the first write and 60 s at the ninth; the tenth finds
        // exactly 30 s, which is not enough, so step 109 stays local.
        Assert.Equal(_h.UnixSeconds - 30, rm.unixTimeSeconds);
    }

    [Fact]
    public void OnlyTheSaveFileIsMirroredAndNotInTheFirstThirtySeconds()
    {
        var rm = _h.Create();
        rm.WriteFileE("playerinfo.save", "early");
        // 31 s is just past the interval, so the write to other.save below is left out because of
        // its name and not the time.
        _h.UnixSeconds += 31;
        rm.WriteFileE("other.save", "not the save");
        rm.WriteFileE("playerinfo.save", "later");
        Assert.Equal(["later"], _h.Cloud.Uploads);
        Assert.True(_h.Logged(LogType.Log, "上传存档"));
    }

    [Fact]
    public void ShrinkingSaveIsWrittenLocallyButNotUploaded()
    {
        var rm = _h.Create();
        // The cloud already holds a longer save, so the very short one written next must neither
        // be uploaded nor replace this text.
        _h.Cloud.PlayerInfoJson = "{\"progress\": 12345}";
        _h.UnixSeconds += 100;
        rm.WriteFileE("playerinfo.save", "{}");
        Assert.Empty(_h.Cloud.Uploads);
        Assert.Equal("{}", rm.ReadFileE("playerinfo.save"));
        Assert.Equal("{\"progress\": 12345}", _h.Cloud.PlayerInfoJson);
    }

    [Fact]
    public void WithoutGameServicesSignInSavesStayLocal()
    {
        var rm = _h.Create();
        // Switched off after Create, so the sign-in state has to be read at the time of the write.
        _h.Cloud.isGoogleGame = false;
        _h.UnixSeconds += 100;
        rm.WriteFileE("playerinfo.save", "{\"a\": 1}");
        Assert.Empty(_h.Cloud.Uploads);
        Assert.True(_h.Logged(LogType.Log, "GoogleGame未登录"));
    }

    [Fact]
    public void FilesUseThePlayerOfTheMoment()
    {
        var rm = _h.Create();
        rm.WriteFileE("playerinfo.save", "shared");
        _h.Player = "alice";
        Assert.Equal("shared", rm.ReadFileE("playerinfo.save"));
        // Nothing was written after the player changed, so reading the save must itself have
        // created the file under the new name.
        Assert.True(File.Exists(Path.Combine(_h.Data, "alice_playerinfo.save")));
        rm.WriteFile("notes.txt", "plain");
        Assert.Equal("plain", rm.ReadFile("notes.txt"));
        Assert.Throws<IOException>(() => rm.WriteFile("../notes.txt", "escape"));
        Assert.False(File.Exists(_h.Dir["notes.txt"]));
        Assert.True(_h.Logged(LogType.Error, "WriteFile Error! file refused"));
    }
}
