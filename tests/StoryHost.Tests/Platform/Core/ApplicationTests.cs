/*
 * Checks that the device id is kept in a "device-id" file inside the data folder of the current
 * engine's environment. Each test points the engine at a temporary folder, reads the property and
 * compares it with what is on disk.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;

namespace StoryHost.Tests.Platform.Core;

public class ApplicationTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly string _first = Directory.CreateTempSubdirectory("env-a").FullName;
    private readonly string _second = Directory.CreateTempSubdirectory("env-b").FullName;

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_first, true);
        Directory.Delete(_second, true);
    }

    [Fact]
    public void TheDeviceIdBelongsToTheDataFolderOfTheCurrentEnvironment()
    {
        _t.Engine.Environment = new AppEnvironment { PersistentDataPath = _first };
        var first = Application.deviceUniqueIdentifier;
        Assert.Equal(first, Application.deviceUniqueIdentifier);
        Assert.Equal(first, File.ReadAllText(Path.Combine(_first, "device-id")));

        // The second folder already holds an id, so the switch shows that the property follows the
        // folder and does not keep the value it gave for the first.
        File.WriteAllText(Path.Combine(_second, "device-id"), "second-install");
        _t.Engine.Environment = new AppEnvironment { PersistentDataPath = _second };
        Assert.Equal("second-install", Application.deviceUniqueIdentifier);
    }

    [Fact]
    public void TheDeviceIdIsWrittenWholeAndAnEmptyOneLeftByACrashIsReplaced()
    {
        File.WriteAllText(Path.Combine(_first, "device-id"), "");
        _t.Engine.Environment = new AppEnvironment { PersistentDataPath = _first };
        var id = Application.deviceUniqueIdentifier;
        Assert.Equal(32, id.Length);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_first, "device-id")));
        // A temporary file left behind by the write would show up here as a second name.
        Assert.Equal(["device-id"], Directory.GetFiles(_first).Select(Path.GetFileName));
    }
}
