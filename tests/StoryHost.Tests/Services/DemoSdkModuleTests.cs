using StoryHost.Boot;
using StoryHost.Platform.Core;
using StoryHost.Platform.Device;

namespace StoryHost.Tests.Services;

/// <summary>The demo content's SDK module and store file work with the facade and the simulated device.</summary>
public class DemoSdkModuleTests
{
    private static string Content()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "StoryHost.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    [Fact]
    public void VideoPurchaseCodeAndCommandReachTheDemoModule()
    {
        var content = Content();
        var options = new SimulatedDeviceOptions { StoreFile = Path.Combine(content, "SimulatedStore.json") };
        using var h = new SdkScriptHarness(options, File.ReadAllText(Path.Combine(content, "Lua/Misc/SDKTools.lua.txt")));
        h.Init();
        SDKToolsGather.ShowVideoAd("");
        h.T.Steps(130, 0.05);
        h.Env.DoString("BuyProduct('com.quillon.marzel_699')", "t", SDKToolsGather.luaSdkClass);
        h.T.Steps(30, 0.05);
        SDKToolsGather.DedeemConsume("STORYHOST");
        h.T.Step();
        SDKToolsGather.CallLuaCmd("gems_add_5");

        Assert.Equal(115L, SDKToolsGather.luaSdkClass!["gems"]);
        Assert.True(h.Logged(LogType.Log, "SDKTools: code reward: {\"gems\":50}"));
        Assert.True(h.Logged(LogType.Log, "SDKTools: bought com.quillon.marzel_699: gems 110"));
    }
}
