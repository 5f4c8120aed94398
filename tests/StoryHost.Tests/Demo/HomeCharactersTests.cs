/*
 * Builds a story whose manifest lists a chosen number of characters, plays the demo on it, and
 * measures the home row from the cards' world corners. Characters prepares the content and Box
 * reduces a game object to its four edges. The test then walks the pages in order, swiping to each
 * one after the first, because card positions are only checked against the row for the page now in
 * view. It ends by opening the last character from the last page.
 */
using System.Text.Json.Nodes;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Tests.Demo;

/// <summary>The home screen's characters come from the story manifest, however many there are: three a page, in a row
/// that snaps page by page, each card inside the row and none over another.</summary>
public sealed class HomeCharactersTests
{
    private const string Row = "MainCanvas/SafeArea/Home/Characters/Row";

    /// <summary>
    /// Returns the fixture still open, so the caller must dispose it after the harness that plays
    /// from its folder.
    /// </summary>
    private static StoryFixture Characters(int count)
    {
        var story = new StoryFixture();
        var list = new List<JsonObject>();
        // The bundled English and Chinese scripts are reused as every character's only chapter, so
        // each has valid content under its own file name.
        var lin = new[] { File.ReadAllText(Path.Combine(story.StoryDir, "lin_1.en.txt")), File.ReadAllText(Path.Combine(story.StoryDir, "lin_1.zh.txt")) };
        for (var i = 1; i <= count; i++)
        {
            story.WithFile($"c{i}_1.en.txt", lin[0]).WithFile($"c{i}_1.zh.txt", lin[1]);
            list.Add(StoryFixture.Character($"c{i}", $"Person {i}", $"人物{i}", "Textures/avatars/kai.png", null, $"c{i}_1"));
        }
        return story.WithManifest(StoryFixture.ManifestOf([.. list]));
    }

    private static (float Left, float Right, float Bottom, float Top) Box(GameObject go)
    {
        // Corners 0 and 2 are the lower left and upper right, which is enough for an upright
        // rectangle.
        var c = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(c);
        return (c[0].x, c[2].x, c[0].y, c[2].y);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    public void Any_number_of_characters_fit_in_pages_of_three_that_a_swipe_turns(int count)
    {
        using var story = Characters(count);
        using var h = new DemoHarness(content: story.Dir).Play();
        // Rounds up in integer arithmetic: 3 characters give 5 / 3 = 1 page, 4 give 6 / 3 = 2, and
        // 8 give 10 / 3 = 3.
        var pages = (count + 2) / 3;
        Assert.Equal((long)pages, h.Eval("require('Game/Home').characterPages"));
        var row = Box(h.Find(Row)!);
        var width = row.Right - row.Left;
        for (var page = 1; page <= pages; page++)
        {
            if (page > 1)
            {
                // a swipe to the left turns one page
                var y = (row.Bottom + row.Top) / 2;
                h.Input.PressAt(new(row.Left + width * 0.8f, y));
                h.T.Step();
                // Moves 40 units a frame across 60% of the row, so the scroll sees a drag and not
                // one jump.
                for (var x = row.Left + width * 0.8f; x >= row.Left + width * 0.2f; x -= 40)
                {
                    h.Input.MoveTo(new(x, y));
                    h.T.Step();
                }
                h.Input.Release();
                // Leaves the row 30 frames to settle on the page before its position is measured.
                h.T.Steps(30);
                Assert.Equal((long)page, h.Eval("require('Game/Home').characterPage"));
            }
            // Looks for all the characters on this page only; Find gives null for those on other
            // pages and OfType drops them. With 4 characters, page 2 keeps just char4, matching
            // Math.Min(3, 4 - 3) = 1.
            var cards = Enumerable.Range(1, count).Select(i => h.Find($"{Row}/Content/Page{page}/char{i}")).OfType<GameObject>().Select(Box).OrderBy(b => b.Left).ToList();
            Assert.Equal(Math.Min(3, count - (page - 1) * 3), cards.Count);
            foreach (var card in cards)
            {
                Assert.InRange(card.Left, row.Left - 0.5f, row.Right + 0.5f);
                Assert.InRange(card.Right, row.Left - 0.5f, row.Right + 0.5f);
                Assert.Equal(width / 3 - 24, card.Right - card.Left, 1f);
            }
            for (var i = 1; i < cards.Count; i++) Assert.True(cards[i].Left >= cards[i - 1].Right, "cards overlap");
            // a short page is centred
            Assert.Equal(cards[0].Left - row.Left, row.Right - cards[^1].Right, 1f);
        }
        // The loop has left the last page in view, which is where the highest-numbered character
        // sits.
        Assert.True(h.Click("char" + count));
        Assert.NotNull(h.Find("MainCanvas/SafeArea/StoryHub/Pages/chats/Chapters/List/Content/chapter1"));
        Assert.Equal([], h.LogErrors());
    }
}
