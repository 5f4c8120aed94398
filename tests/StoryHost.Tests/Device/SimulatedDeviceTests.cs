/*
 * Checks that a simulated cloud save which fails on disk still reaches the game as an ordinary
 * answer carrying the configured fail code.
 */
using StoryHost.Device;
using StoryHost.Platform.Device;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Device;

public class SimulatedDeviceTests : IDisposable
{
    private readonly TestEngine _t = new();
    /// <summary>
    /// GetTempFileName creates the file, so the path exists and cannot serve as a folder.
    /// </summary>
    private readonly string _file = Path.GetTempFileName();

    public void Dispose()
    {
        _t.Dispose();
        File.Delete(_file);
    }

    [Fact]
    public void ACloudSaveThatCannotBeWrittenGivesAFailedAnswerNotAnError()
    {
        // The data folder is a file: nothing can be read or written below it.
        var device = new SimulatedDevice(new SimulatedDeviceOptions { DataFolder = _file, AnswerDelay = 0, FailCode = 503 });
        var games = device.CallStatic(SimulatedDevice.GamesClass, "getInstance", []) as JavaHandle;
        device.Call(games!, "saveGame", [device.Activity, "gamesave", "{\"coins\":1}"]);
        // With a delay of 0 the answer is already in Sent when the call returns, so no engine step
        // is needed.
        var answer = Assert.Single(device.Sent);
        Assert.Equal("saveGame", answer.Receiver);
        Assert.Contains("503", answer.Text);
    }
}
