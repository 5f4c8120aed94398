/*
 * Opens the territory game from the demo's home screen and checks its start panel: that no text is
 * cut off in either language, and that the back key and the back button lead home. Open sets the
 * language and starts the game, Escape plays one key press, and Done clears up in each test's
 * finally block.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core;
using StoryHost.Platform.Input;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Games.Territory;

/// <summary>The territory game's start panel as the demo opens it: every text whole in both languages, and a way
/// back home by its button or the back key.</summary>
public sealed class TerritoryStartPanelTests
{
    /// <summary>
    /// The language is set before the click, so the game is built in it.
    /// </summary>
    private static GameObject Open(DemoHarness h, string lang)
    {
        h.Eval($"App.setLanguage('{lang}')");
        Assert.True(h.Click("btnTerritory"));
        h.T.Step();
        return h.Find("MainCanvas/TerritoryGame(Clone)")!;
    }

    private static void Escape(DemoHarness h)
    {
        // Held for one step and released for another, so a second call counts as a new press.
        h.Input.HoldKey(KeyCode.Escape);
        h.T.Step();
        h.Input.ReleaseKey(KeyCode.Escape);
        h.T.Step();
    }

    private static void Done(DemoHarness h)
    {
        // Stops match workers and tweens, which would otherwise run on into later tests.
        MatchWorkerPacer.Of(h.T.Engine).StopAll(TimeSpan.FromSeconds(2));
        Tweens.Clear();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Every_text_of_the_start_panel_and_its_help_is_shown_whole(string lang)
    {
        using var h = new DemoHarness().Play();
        try
        {
            var game = Open(h, lang);
            // The help is switched on first because the search for texts below skips inactive
            // objects.
            game.transform.Find("StartPanel/Pop")!.gameObject.SetActive(true);
            h.T.Step();
            foreach (var text in game.transform.Find("StartPanel")!.GetComponentsInChildren<Text>())
            {
                var shown = text.text.TrimEnd();
                if (shown.Length == 0) continue;
                var gen = text.cachedTextGenerator;
                // Finds the last source character that was laid out. A text of ten visible
                // characters needs index 9 or more; trailing white space is trimmed from the
                // requirement.
                var last = Enumerable.Range(0, gen.characterCount).Max(i => gen.characters[i].sourceIndex);
                Assert.True(last >= shown.Length - 1, $"{text.name} is cut after \"{shown[..(last + 1)]}\"");
            }
            Assert.Equal([], h.LogErrors());
        }
        finally { Done(h); }
    }

    [Fact]
    public void Back_leaves_the_game_and_the_back_key_closes_the_help_first()
    {
        using var h = new DemoHarness().Play();
        try
        {
            var game = Open(h, "en");
            // Opens the help, whatever its name suggests. The 40 steps of 0.02 give it 0.8
            // seconds.
            game.GetComponentInChildren<startGame>()!.OnreturnClick();
            h.T.Steps(40, 0.02);
            Assert.True(game.transform.Find("StartPanel/Pop")!.gameObject.activeSelf);
            Escape(h);
            h.T.Steps(40, 0.02);
            Assert.False(game.transform.Find("StartPanel/Pop")!.gameObject.activeSelf);
            Assert.NotNull(h.Find("MainCanvas/TerritoryGame(Clone)"));
            // With the help closed, the same key now leaves the game.
            Escape(h);
            Assert.Null(h.Find("MainCanvas/TerritoryGame(Clone)"));

            game = Open(h, "en");
            Assert.Equal("BACK", game.transform.Find(TerritoryExit.BackButtonPath + "/Label")!.GetComponent<Text>()!.text);
            game.transform.Find(TerritoryExit.BackButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
            h.T.Step();
            Assert.Null(h.Find("MainCanvas/TerritoryGame(Clone)"));
            Assert.NotNull(h.Find("MainCanvas/SafeArea/Home"));
            Assert.Equal([], h.LogErrors());
        }
        finally { Done(h); }
    }
}
