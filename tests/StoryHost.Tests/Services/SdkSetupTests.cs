/*
 * Checks SdkSetup.Install, which reads the engine's BuildSettings and installs both the chosen SDK
 * and the simulated device. It returns null on success and an error text otherwise, so the
 * settings must be added before it is called. Most tests use the one engine and temporary folder
 * held by the class; the last runs a second engine beside it to show that the SDK, device and hubs
 * are kept per engine.
 */
using StoryHost.Device;
using StoryHost.Host;
using StoryHost.Platform.Device;
using StoryHost.Services;
using StoryHost.Services.Editor;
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
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// One bad setting per case: an SDK name, an answer mode, a store file. The name check is
    /// case-sensitive, and a store file named explicitly must exist.
    /// </summary>
    [Theory]
    [InlineData("phone", "", "", "--sdk must be device or editor, not phone")]
    [InlineData("Editor", "", "", "--sdk must be device or editor, not Editor")]
    [InlineData("device", "video=never", "", "not ok, fail, empty or silent")]
    [InlineData("device", "", "missing.json", "does not exist")]
    public void BadSettingsAreOneLine(string sdk, string answers, string store, string error)
    {
        _t.Engine.AddService(new BuildSettings { Sdk = sdk, DeviceAnswers = answers, DeviceStoreFile = store });
        Assert.Contains(error, SdkSetup.Install(_t.Engine, _dir));
        // A refused setting must leave the engine without an SDK, even when the SDK name itself
        // was valid, as in the last two cases.
        Assert.Null(_t.Engine.FindService<Sdk>());
    }

    [Theory]
    [InlineData("device", typeof(CorvaneMobileAndroid))]
    [InlineData("editor", typeof(CorvaneMobileEditor))]
    public void TheNamedSdkIsInstalledInTheEngine(string sdk, Type expected)
    {
        _t.Engine.AddService(new BuildSettings { Sdk = sdk });
        Assert.Null(SdkSetup.Install(_t.Engine, _dir));
        BuildSettings.Current.Sdk = sdk == "device" ? "editor" : "device"; // chosen once: a later change of the setting is not read
        Assert.IsType(expected, Sdk.Current.Ads);
        // The simulated device is installed under both settings, so the editor SDK has one
        // available even though it does not call it.
        Assert.IsType<SimulatedDevice>(JavaBridge.Current);
    }

    [Fact]
    public void TheContentsStoreAndTheAnswerModesAreUsed()
    {
        // The store is found by its fixed file name in the folder given as the third argument,
        // with no DeviceStoreFile set.
        File.WriteAllText(Path.Combine(_dir, "SimulatedStore.json"), """{"products":[{"productId":"p1","title":"T","price":"$1"}]}""");
        _t.Engine.AddService(new BuildSettings { DeviceAnswers = "pay=fail" });
        Assert.Null(SdkSetup.Install(_t.Engine, _dir, _dir));
        var device = (SimulatedDevice)JavaBridge.Current;
        Assert.Equal("$1", device.Store.Price("p1"));
        // The short name "pay" in the settings stands for the receiver internalPayResult, which is
        // the key the device looks its mode up by.
        Assert.Equal(DeviceAnswerMode.Fail, device.Options.ModeOf("internalPayResult"));
    }

    [Fact]
    public void TwoEnginesSideBySideEachCallTheSdkTheirOwnSettingChose()
    {
        using var other = new TestEngine();
        var runs = new[] { (T: _t, Sdk: "device", Shown: new List<string>()), (T: other, Sdk: "editor", Shown: new List<string>()) };
        foreach (var run in runs)
        {
            run.T.Step(); // the engine that last ran a frame is the current one
            run.T.Engine.AddService(new BuildSettings { Sdk = run.Sdk });
            Assert.Null(SdkSetup.Install(run.T.Engine, _dir));
            // The hub is created on the current engine, so each subscription below belongs to the
            // engine stepped in this turn of the loop.
            Sdk.EnsureHubs();
            CorvaneMobileManger.Instance!.MOnInterstitialShownEvent += run.Shown.Add;
        }
        foreach (var run in runs)
        {
            // After the first loop the second engine is current. Without this step both
            // ShowInterstitialAd calls would go to its SDK.
            run.T.Step();
            SDKToolsGather.ShowInterstitialAd();
            Assert.Equal(run.Sdk, SDKToolsGather.SdkMode);
        }
        // Frames run only after both calls are made, so an answer sent to the wrong engine's hub
        // would show up in the other list.
        foreach (var run in runs) run.T.Steps(3);

        var devices = runs.Select(r => (SimulatedDevice)r.T.Engine.GetService<IJavaBridge>()).ToArray();
        Assert.Single(devices[0].Calls, c => c.Method == "showInterstitialAd");
        Assert.Empty(devices[1].Calls);
        Assert.Equal(new[] { "" }, runs[1].Shown); // the editor's own answer, on its own engine's hub
        Assert.DoesNotContain("", runs[0].Shown);
    }
}
