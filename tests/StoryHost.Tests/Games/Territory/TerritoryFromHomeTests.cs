/*
 * Presses the demo's territory button and checks that the game appears under the main canvas with
 * its start label in English, then again in Chinese after a language switch.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Games.Territory;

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
            // Accepts the instance with or without the clone suffix in its name.
            var game = h.Find("MainCanvas/TerritoryGame(Clone)") ?? h.Find("MainCanvas/TerritoryGame");
            Assert.NotNull(game);
            Assert.NotNull(game!.GetComponentInChildren<startGame>(true));
            Assert.Equal("START", game.transform.Find("StartPanel/btn_stargame/Label")!.GetComponent<Text>()!.text);
            Assert.Equal([], h.LogErrors());

            // After the switch to Chinese, the game opens in Chinese too.
            Object.Destroy(game);
            Assert.True(h.Click("btnLanguage"));
            h.T.Step();
            Assert.True(h.Click("btnTerritory"));
            h.T.Step();
            // The English instance was destroyed above, so this finds the newly opened one.
            game = h.Find("MainCanvas/TerritoryGame(Clone)") ?? h.Find("MainCanvas/TerritoryGame");
            Assert.Equal("开始", game!.transform.Find("StartPanel/btn_stargame/Label")!.GetComponent<Text>()!.text);
        }
        finally
        {
            // Runs even after a failed assertion, so no match worker or tween is carried into the
            // next test.
            MatchWorkerPacer.Of(h.T.Engine).StopAll(TimeSpan.FromSeconds(2));
            Tweens.Clear();
        }
    }
}
