using StoryHost.Platform.Core;

namespace StoryHost.Tests.Demo;

public sealed class DemoGameTests
{
    [Fact]
    public void Game_scene_reaches_the_home_screen()
    {
        using var h = new DemoHarness().Play();
        Assert.Equal([], h.LogErrors());
        Assert.Equal("Ada", h.HomeText("TopBar/PlayerName"));
        Assert.Equal("100", h.HomeText("InfoCard/coin/Amount"));
    }
}
