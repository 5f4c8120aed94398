/*
 * Opens the showcase page and checks its rows by their text: native objects, button callbacks, a
 * timed routine, an encrypted save and a protocol buffer. The first test stays on one open page.
 * The second closes and reopens it, then starts a second harness on the same data folder to show
 * that the visit count survives a restart.
 */
using System.Text;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Tests.Demo;

/// <summary>The script showcase page of the demo content, opened from the home screen and played headless.</summary>
public sealed class ShowcaseTests
{
    private const string Page = "MainCanvas/SafeArea/Showcase/Card/";

    private static string TextAt(DemoHarness h, string path) =>
        (h.Find(Page + path)?.GetComponent<Text>() ?? throw new Xunit.Sdk.XunitException($"no text at {path}")).text;

    /// <summary>
    /// Invokes the button's handlers directly, without a pointer or a hit test; a wrong path fails
    /// as a null reference.
    /// </summary>
    private static void Press(DemoHarness h, string path) =>
        h.Find(path)!.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void Page_shows_every_piece_and_the_button_and_routine_call_back_into_Lua()
    {
        using var h = new DemoHarness().Play();
        Press(h, "MainCanvas/SafeArea/Home/Characters/btnShowcase");
        h.T.Step();
        Assert.Equal([], h.LogErrors());
        Assert.Equal("This page is built by Lua through the native classes", TextAt(h, "row1/Value"));

        Press(h, Page + "row2/btnShowcaseTap");
        Press(h, Page + "row2/btnShowcaseTap");
        Assert.Equal("Tapped 2 times", TextAt(h, "row2/Value"));

        Assert.Equal("Waited 0 s", TextAt(h, "row3/Value"));
        // 45 steps of 0.02 s are 0.9 s, just short of the first second; the 10 steps below bring
        // it to 1.1 s.
        h.T.Steps(45, 0.02);
        Assert.Equal("Waited 0 s", TextAt(h, "row3/Value"));
        h.T.Steps(10, 0.02);
        Assert.Equal("Waited 1 s", TextAt(h, "row3/Value"));

        // "Ada", page 7, tags lua and proto on the wire, as any protobuf encoder writes them
        Assert.Equal("0A 03 41 64 61 10 07 1A 03 6C 75 61 1A 05 70 72 6F 74 6F", TextAt(h, "row5/Hex"));
        Assert.Equal("Decoded: Ada, page 7, tags lua+proto", TextAt(h, "row5/Value"));
        // The name takes 5 bytes, the page 2 and the tags 5 and 7, which makes 19.
        Assert.Equal("Protocol buffer (19 bytes)", TextAt(h, "row5/Caption"));
    }

    [Fact]
    public void Visits_count_on_in_the_encrypted_file_across_restarts_and_closing_ends_the_routine()
    {
        var data = Directory.CreateTempSubdirectory("demo").FullName;
        using (var h = new DemoHarness(dataFolder: data).Play())
        {
            Assert.True(h.Click("btnShowcase"));
            Assert.Equal("Read back: visit 1", TextAt(h, "row4/Value"));
            Assert.True(h.Click("btnShowcaseClose"));
            // Waits 1.6 s, long enough for a routine still running to have counted a second.
            h.T.Steps(80, 0.02);
            Assert.Null(h.Find("MainCanvas/SafeArea/Showcase"));
            Assert.Equal(0L, h.Eval("require('Game/Showcase').seconds"));
            Assert.True(h.Click("btnShowcase"));
            Assert.Equal("Read back: visit 2", TextAt(h, "row4/Value"));
        }
        var files = Directory.GetFiles(data, "*showcase.save*", SearchOption.AllDirectories);
        // Needed because the check on all files would pass on an empty list.
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.DoesNotContain("visit", Encoding.UTF8.GetString(File.ReadAllBytes(f))));

        using (var again = new DemoHarness(dataFolder: data).Play())
        {
            // Switches to Chinese, so the third visit is also read back in the other language.
            Assert.True(again.Click("btnLanguage"));
            again.T.Step();
            Assert.True(again.Click("btnShowcase"));
            Assert.Equal("读回内容：第 3 次访问", TextAt(again, "row4/Value"));
            Assert.Equal([], again.LogErrors());
        }
        // Both harnesses are disposed by now, so nothing still uses the folder.
        Directory.Delete(data, true);
    }
}
