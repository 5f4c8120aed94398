/*
 * Places the device menu over the playing demo and checks what its language, profile, restart and
 * frame counter choices do to the running game. The menu is added with DeviceMenu.Place after
 * Play. A restart or language change is followed by a few steps before labels are read, since the
 * scripts have to build the screen again. Results are read from the scene by path, so they come
 * from the objects that exist after the restart.
 */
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
        // Eight seconds of game time let the video finish and pay out; the resulting 150 coins are
        // the save that must survive the language change.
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
    public void The_restart_plays_the_scripts_and_chapters_as_they_are_saved_now()
    {
        // The test edits scripts and stories, so it works on a copy; the repository's content
        // folder is read by other tests.
        using var content = new StoryHost.Tests.Content.TempFolder();
        StoryHost.Tests.Content.TempFolder.CopyTree(DemoHarness.ContentDir, content.Path);
        using var h = new DemoHarness(content: content.Path).Play();
        h.Eval("App.setLanguage('en')");
        // The harness packed its bundle before the edits below, so the new words can only come
        // from reading this folder again at the restart.
        var menu = DeviceMenu.Place(0, content.Path);
        // Asserts that the old text is present first, because Replace would otherwise change
        // nothing silently and the failure would show up far from its cause.
        void Edit(string file, string from, string to)
        {
            var text = File.ReadAllText(content[file]);
            Assert.Contains(from, text);
            File.WriteAllText(content[file], text.Replace(from, to));
        }
        Edit("Lua/Game/Lang.lua.txt", "characters = \"Your characters\"", "characters = \"Restarted characters\"");
        Edit("Resources/Story/lin_1.en.txt", "her: Hey… are you awake? 🌙", "her: Hey… restarted?");

        menu.Restart();
        h.T.Steps(3);

        Assert.Equal("Restarted characters", h.HomeText("Characters/Title"));
        Assert.True(h.Click("char1"));
        Assert.True(h.Click("chapter1"));
        Assert.True(ChatDriver.ToChoice(h));
        // The story line's "her: " names the speaker and is not part of the bubble's text.
        Assert.Equal("Hey… restarted?", ChatDriver.Bubbles(h)[0]);
        Assert.Empty(h.LogErrors());
    }

    [Fact]
    public void TheFrameCounterShowsInADevelopmentRunUntilTheMenuHidesItAndARestartKeepsItHidden()
    {
        using var h = new DemoHarness().Play(20);
        // Looks the counter up on each call, because a reference kept across Restart could point
        // to an object of the scene before it.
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
        // The menu is still found after the restart, so it outlives the scripts it restarts.
        // Frames0 shows the counter and Frames1 hides it.
        ClickMenu(h, "Frames/Frames0");
        h.T.Step();
        Assert.True(Counter().enabled);
    }

    [Fact]
    public void AReleaseHidesTheFrameCounter()
    {
        using var h = new DemoHarness();
        // Must stand between the constructor, which sets the version code to 0, and Play, which
        // opens the scene. Here the counter's whole object is inactive, while the menu only
        // disables its text.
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
