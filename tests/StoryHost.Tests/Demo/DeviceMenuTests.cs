using StoryHost.DevTools;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Services;

namespace StoryHost.Tests.Demo;

/// <summary>The F10 device menu switches the profile and the language of the running game.</summary>
public sealed class DeviceMenuTests
{
    [Fact]
    public void F10OpensItAndALanguageRestartsTheScriptsInThatLanguageKeepingTheSave()
    {
        using var h = new DemoHarness().Play();
        var menu = DeviceMenu.Place(0);
        h.Input.HoldKey(KeyCode.F10);
        h.T.Step();
        h.Input.ReleaseKey(KeyCode.F10);
        h.T.Step();
        Assert.True(menu.Visible);
        Assert.True(h.Click("btnVideo"));
        h.T.Steps(160, 0.05);
        Assert.Equal("150", h.HomeText("InfoCard/coin/Amount"));

        menu.UseLanguage(SystemLanguage.ChineseSimplified);
        h.T.Steps(3);
        Assert.Equal("我的角色", h.HomeText("Characters/Title"));
        Assert.Equal("150", h.HomeText("InfoCard/coin/Amount"));

        menu.UseProfile(DeviceProfile.Landscape);
        h.T.Steps(3);
        Assert.Equal(DeviceProfile.Landscape, h.T.Engine.Device);
        Assert.Empty(h.LogErrors());
    }

    [Fact]
    public void TheFrameCounterShowsInADevelopmentRunUntilTheMenuHidesItAndARestartKeepsItHidden()
    {
        using var h = new DemoHarness().Play(20);
        Text Counter() => h.Find("MainCanvas/FpsShow")!.GetComponent<Text>()!;
        Assert.True(Counter().enabled);
        Assert.EndsWith("FPS", Counter().text);
        var menu = DeviceMenu.Place(0);
        menu.Toggle();
        ClickMenu(h, "Frames/Frames1");
        h.T.Step();
        Assert.False(Counter().enabled);
        menu.Restart();
        h.T.Steps(3);
        Assert.False(Counter().enabled);
        ClickMenu(h, "Frames/Frames0");
        h.T.Step();
        Assert.True(Counter().enabled);
    }

    [Fact]
    public void AReleaseHidesTheFrameCounter()
    {
        using var h = new DemoHarness();
        SDKToolsGather.VersionCode = 3;
        h.Play();
        Assert.False(h.Find("MainCanvas")!.transform.Find("FpsShow")!.gameObject.activeSelf);
    }

    private static void ClickMenu(DemoHarness h, string path)
    {
        var button = GameObject.Find("DeviceMenu")!.transform.Find("MenuCanvas/Window/" + path)!.GetComponent<Button>()!;
        button.onClick.Invoke();
    }
}
