/*
 * Plays the demo's chat screens with a RaylibRenderer attached and checks them by evaluating Lua
 * expressions and finding objects by path. Each test hands the engine its renderer and window
 * before Play, then moves the story on with Until. The first test presses buttons through the
 * harness or their onClick and passes each screen to Shot, which also checks the error log. The
 * second sends X11 pointer events, so it covers the way from window pixels through the input
 * source to the buttons.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Tests.Platform.Events;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Demo;

/// <summary>The chat stories in a real window: a chat mid-conversation, a choice, the full-screen photo, the gallery,
/// the ranking and both languages; pictures of each when STORYHOST_SHOTS names a folder.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class ChatWindowTests
{
    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    /// <summary>
    /// The three frames let the latest change be laid out and drawn before the picture is taken.
    /// The log is checked even when no folder is set, so each call is a test step in both cases.
    /// </summary>
    private static void Shot(DemoHarness h, RaylibRenderer r, string name)
    {
        h.T.Steps(3);
        if (Folder is { Length: > 0 } folder) r.SaveScreenshot(Path.Combine(folder, name + ".png"));
        Assert.Equal([], h.LogErrors());
    }

    /// <summary>Steps the chat on until <paramref name="done"/> holds, hurrying each message along.</summary>
    private static void Until(DemoHarness h, string done, bool hurry = true)
    {
        // At most 4000 steps of 0.05, which is 200 simulated seconds. Anything but true, nil
        // included, keeps the loop going.
        for (var i = 0; i < 4000 && h.Eval(done) is not true; i++)
        {
            // Callers turn this off when they wait for a passing state such as the typing or the
            // dots, which a tap could hurry past.
            if (hurry) h.Eval("require('Game/Chat').tap()");
            h.T.Step(0.05);
        }
        // Evaluated once more, so running out of steps fails here instead of letting the test go
        // on in the wrong state.
        Assert.Equal(true, h.Eval(done));
    }

    [WindowFact]
    public void A_chat_with_emoji_dots_choices_and_photo_then_the_gallery_and_ranking_draw_in_the_window()
    {
        // Two of the rows share the language "en", so the tag, not the language, keeps window
        // titles and picture names apart.
        foreach (var (lang, profile, tag) in new[] { ("en", DeviceProfile.Phone, "en"), ("zh", DeviceProfile.Phone, "zh"), ("en", DeviceProfile.Landscape, "landscape-en") })
        {
            using var h = new DemoHarness(profile);
            using var r = new RaylibRenderer("chat-" + tag, profile, 0.5f);
            h.T.Engine.Renderer = r;
            h.T.Engine.Window = r.Window;
            h.Play();
            h.Eval($"App.setLanguage('{lang}')");
            Assert.True(h.Click("char1"));
            Assert.True(h.Click("chapter1"));
            // her third line is typed out
            Until(h, "require('Game/Chat').typing ~= nil", hurry: false);
            h.T.Steps(20, 0.05);
            // The line must still be typing after that simulated second, since indexing a nil
            // typing is an error in Lua.
            var typed = h.Eval("require('Game/Chat').typing.text") as string;
            Assert.InRange(typed!.Length, 5, 40);
            Shot(h, r, $"chat-typewriter-{tag}");
            Until(h, "require('Game/Chat').choices ~= nil");
            Shot(h, r, $"chat-choice-{tag}");
            Assert.True(h.Click("btnChoice3"));
            // the next message is on its way: the dots show
            Until(h, "require('Game/Chat').dots ~= nil", hurry: false);
            h.T.Steps(6, 0.05);
            Shot(h, r, $"chat-typing-{tag}");
            Until(h, "require('Game/Chat').choices ~= nil");
            h.T.Steps(5); // the emoji of the newest message take their place after its layout
            var list = h.Find("MainCanvas/SafeArea/StoryHub/Pages/chats/Chat/List/Content")!;
            Assert.Contains(list.GetComponentsInChildren<RawImage>(), e => e.gameObject.name.StartsWith("Emoji"));
            Shot(h, r, $"chat-photo-message-{tag}");
            // The photo is picked by position, two before the newest entry: with 12 entries it
            // opens entry 10. If the chapter gains a message between the photo and this choice,
            // the offset has to change with it.
            h.Eval("require('Game/Chat').openPhoto(require('Game/Chat').list.entries[#require('Game/Chat').list.entries - 2])");
            Shot(h, r, $"chat-photo-full-{tag}");
            h.Find("MainCanvas/SafeArea/PhotoView/btnClose")!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
            h.T.Step();
            Assert.Null(h.Find("MainCanvas/SafeArea/PhotoView"));
            Assert.True(h.Click("nav1"));
            Shot(h, r, $"chat-gallery-{tag}");
            var photos = "MainCanvas/SafeArea/StoryHub/Pages/photos/";
            h.Find(photos + "btnPhotoNext")!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
            h.T.Steps(20);
            // Lua integers arrive as long, so the expected value needs the L; a boxed int 2 would
            // not be equal.
            Assert.Equal(2L, h.Eval("require('Game/StoryHub').galleryPage"));
            // the last photo, of a chapter not played yet
            var last = (long)h.Eval("#require('Game/StoryHub').gallery")!;
            // pageTo counts from zero while the Page objects count from one: with 7 photos,
            // pageTo(6) shows Page7.
            h.Eval($"require('Game/StoryHub').pageView:pageTo({last - 1})");
            h.T.Steps(20);
            Assert.True(h.Find(photos + $"Gallery/Content/Page{last}/Frame/Photo/Lock")!.activeSelf);
            Assert.Equal(1f, h.Find(photos + $"Gallery/Content/Page{last}/Frame/Photo")!.GetComponent<Image>()!.material.GetFloat("_Gray"));
            Shot(h, r, $"chat-gallery-locked-{tag}");
            Assert.True(h.Click("nav3"));
            Shot(h, r, $"chat-ranking-{tag}");
            Assert.True(h.Click("nav4"));
            Shot(h, r, $"chat-letters-{tag}");
        }
    }

    [WindowFact]
    public void The_mouse_opens_a_chat_and_picks_a_reply_in_the_window()
    {
        using var h = new DemoHarness();
        using var r = new RaylibRenderer("chat-mouse", DeviceProfile.Phone, 0.5f);
        h.T.Engine.Renderer = r;
        h.T.Engine.Window = r.Window;
        InputManager.For(h.T.Engine).Source = new RaylibInputSource(r.Window, h.T.Engine);
        h.Play();
        // The window is found by its title, so this text must match the one given to the renderer.
        var window = X11Keys.FindWindow("chat-mouse");
        void Click(string path)
        {
            var rt = (RectTransform)h.Find(path)!.transform;
            var at = RectTransformUtility.WorldToScreenPoint(null, rt.position);
            var frame = r.Window.Viewport(h.T.Engine.Device).Frame;
            var x = (int)(frame.x + frame.width * at.x / Screen.width);
            // Screen y grows upwards and window y downwards, hence the 1 - y. With a 540x960 frame
            // at the origin and a 1080x1920 screen, the point (270, 1440) becomes (135, 240).
            var y = (int)(frame.y + frame.height * (1 - at.y / Screen.height));
            X11Pointer.Move(window, x, y);
            // Frames run between move, press and release so that the game can see each one as a
            // separate state.
            h.T.Steps(2);
            X11Pointer.Press(window, x, y);
            h.T.Steps(2);
            X11Pointer.Release(window, x, y);
            h.T.Steps(2);
        }
        Click("MainCanvas/SafeArea/Home/Characters/Row/Content/Page1/char1");
        Assert.NotNull(h.Find("MainCanvas/SafeArea/StoryHub"));
        Click("MainCanvas/SafeArea/StoryHub/Pages/chats/Chapters/List/Content/chapter1");
        Until(h, "require('Game/Chat').choices ~= nil");
        Click("MainCanvas/SafeArea/StoryHub/Pages/chats/Chat/Choices/btnChoice2");
        Assert.Equal(true, h.Eval("require('Game/Chat').choices == nil"));
        // The pick has to reach the save data as well as clear the choices from the screen.
        Assert.Equal("4:2", h.Eval("require('Game/Save').data.story.lin.log[4]"));
        Click("MainCanvas/SafeArea/StoryHub/NavBar/nav3");
        Assert.NotNull(h.Find("MainCanvas/SafeArea/StoryHub/Pages/ranking/Ranking/Content/Rank1"));
        Assert.Equal([], h.LogErrors());
    }
}
