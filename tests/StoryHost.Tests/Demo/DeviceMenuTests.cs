using StoryHost.DevTools;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Input;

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
}
