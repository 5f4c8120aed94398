/*
 * Runs the demo content's SDK script in the harness, checks that its callbacks exist, then goes
 * through a video, a purchase, a redeem code and a command, and expects no error in the log.
 */
using StoryHost.Device;
using StoryHost.Platform.Core.Log;
using StoryHost.Services;

namespace StoryHost.Tests.Services;

/// <summary>The demo content's SDK module defines every callback and answers the facade even before the game's
/// modules run (the game itself is played in the Demo tests).</summary>
public class DemoSdkModuleTests
{
    private static string Content()
    {
        // Climbs from the test's output folder to the one holding StoryHost.sln. Without such a
        // folder dir ends as null and the return throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "StoryHost.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    [Fact]
    public void EveryCallbackIsDefinedAndRunsWithoutTheGame()
    {
        var content = Content();
        var options = new SimulatedDeviceOptions { StoreFile = Path.Combine(content, "SimulatedStore.json") };
        using var h = new SdkScriptHarness(options, File.ReadAllText(Path.Combine(content, "Lua/Misc/SDKTools.lua.txt")));
        h.Init();
        foreach (var fn in SdkScriptHarness.Callbacks.Concat(["MOnSkuDetailCallBack", "DedeemConsumeCallBack"]))
            Assert.True(SDKToolsGather.luaSdkClass!.GetFunction(fn) != null, fn + " is missing");

        SDKToolsGather.ShowVideoAd("");
        // 130 steps of 0.05 s are 6.5 s, enough for the 5 s video to end before the purchase
        // starts.
        h.T.Steps(130, 0.05);
        SDKToolsGather.OpenInternalPay("com.quillon.marzel_699");
        h.T.Steps(30, 0.05);
        SDKToolsGather.DedeemConsume("STORYHOST");
        h.T.Step();
        SDKToolsGather.CallLuaCmd("gm_coin_5");

        Assert.True(h.Logged(LogType.Log, "SDK callbacks ready"));
        Assert.False(h.T.Log.Any(l => l.Type is LogType.Error or LogType.Exception), string.Join("\n", h.T.Log.Select(l => l.Message)));
    }
}
