using StoryHost.Games.Territory;
using StoryHost.Platform.Tween;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Games.Territory;

[Collection(ProcessWide.Name)]
public class TerritoryFromHomeTests
{
    [Fact]
    public void The_home_screen_button_opens_the_game_on_the_main_canvas()
    {
        using var h = new DemoHarness().Play();
        try
        {
            Assert.True(h.Click("btnTerritory"));
            h.T.Step();
            var game = h.Find("MainCanvas/TerritoryGame(Clone)") ?? h.Find("MainCanvas/TerritoryGame");
            Assert.NotNull(game);
            Assert.NotNull(game!.GetComponentInChildren<startGame>(true));
            Assert.Equal([], h.LogErrors());
        }
        finally
        {
            MatchWorkerPacer.Of(h.T.Engine).StopAll(TimeSpan.FromSeconds(2));
            Tweens.Clear();
        }
    }
}
