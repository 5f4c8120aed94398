using StoryHost.Device;
using StoryHost.Platform.Device;
using StoryHost.Services;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Services;

public class SdkSetupTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("sdksetup").FullName;

    public void Dispose()
    {
        _t.Dispose();
        BuildSettings.Current = new BuildSettings();
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("phone", "", "", "--sdk must be device or editor, not phone")]
    [InlineData("device", "video=never", "", "not ok, fail, empty or silent")]
    [InlineData("device", "", "missing.json", "does not exist")]
    public void BadSettingsAreOneLine(string sdk, string answers, string store, string error)
    {
        BuildSettings.Current = new BuildSettings { Sdk = sdk, DeviceAnswers = answers, DeviceStoreFile = store };
        Assert.Contains(error, SdkSetup.Install(_dir));
    }

    [Fact]
    public void TheContentsStoreAndTheAnswerModesAreUsed()
    {
        File.WriteAllText(Path.Combine(_dir, "SimulatedStore.json"), """{"products":[{"productId":"p1","title":"T","price":"$1"}]}""");
        BuildSettings.Current = new BuildSettings { DeviceAnswers = "pay=fail" };
        Assert.Null(SdkSetup.Install(_dir, _dir));
        var device = (SimulatedDevice)JavaBridge.Current;
        Assert.Equal("$1", device.Store.Price("p1"));
        Assert.Equal(DeviceAnswerMode.Fail, device.Options.ModeOf("internalPayResult"));
    }
}
