/*
 * Opens the ranking page in each language and checks the text of all twelve rows, then that the
 * text generator laid out every character of the visible ones.
 */
using StoryHost.Platform.UI;

namespace StoryHost.Tests.Demo;

/// <summary>The ranking page speaks the screen's language, places past the tenth included.</summary>
public sealed class RankingTests
{
    [Theory]
    [InlineData("en", "Not ranked")]
    [InlineData("zh", "未上榜")]
    public void Rows_past_the_tenth_say_unranked_in_the_screens_language_and_whole(string lang, string unranked)
    {
        using var h = new DemoHarness().Play();
        // The language is set before the page is opened, so the rows are built in it.
        h.Eval($"App.setLanguage('{lang}')");
        Assert.True(h.Click("char1"));
        Assert.True(h.Click("nav3"));
        h.T.Steps(2);
        var content = h.Find("MainCanvas/SafeArea/StoryHub/Pages/ranking/Ranking/Content")!.transform;
        Assert.Equal(12, content.childCount);
        for (var i = 1; i <= 12; i++)
        {
            var number = content.Find($"Rank{i}/RankNum")!.GetComponent<Text>()!;
            Assert.Equal(i > 10 ? unranked : i.ToString(), number.text);
            if (!number.isActiveAndEnabled) continue; // the first three show badges
            var gen = number.cachedTextGenerator;
            // Counts only generated characters that map to a position inside the string, so an
            // extra closing entry is ignored. A cut "Not ranked" would give fewer than its 10
            // characters.
            Assert.Equal(number.text.Length, Enumerable.Range(0, gen.characterCount).Count(c => gen.characters[c].sourceIndex < number.text.Length));
        }
        Assert.Equal([], h.LogErrors());
    }
}
