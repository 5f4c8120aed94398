/*
 * Runs grown copies of the story content in a real window, once per language. One test adds a
 * character and drives her chapter with the X11 pointer; the other gives an existing character
 * three chapters and reads their status labels. StoryFixture holds the changed content, and a new
 * harness and renderer are built on it for each language. Pixel turns a UI object into window
 * coordinates for Press and Swipe, ChatDriver hurries the chat along, and Shot checks the error
 * log as well as taking pictures.
 */
using System.Text.Json.Nodes;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Tests.Platform.Events;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Demo;

/// <summary>Stories grown by adding files, in a real window: a character added to a copy of the content by a manifest
/// entry and two chapter files is on the home screen and her chapter plays to its end, in both languages; a
/// character's chapter list. Pictures of both when STORYHOST_SHOTS names a folder.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class ChapterWindowTests
{
    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    private const string NoaEn = """
        # Noa, chapter 1: The night bus
        her: Are you on the night bus too? 🌙
        choice: yes = Yes, the last seat at the back | no = No, I'm walking home
        @yes
        set: seen = true
        her: Then look up: I'm the one waving ✨
        goto: end
        @no
        her: Walk safe. Text me when you're home ❤️
        @end
        if: seen -> bye
        her: Next time, take the bus with me.
        @bye
        letter: 2 | Night bus | The city is kinder after midnight.
        end
        """;

    /// <summary>
    /// Labels, choice ids and the flag are the same as in the English script; only the text shown
    /// to the player is translated.
    /// </summary>
    private const string NoaZh = """
        # 诺亚，第一章：夜班车
        her: 你也在夜班车上吗？🌙
        choice: yes = 是啊，最后一排的座位 | no = 没有，我走路回家
        @yes
        set: seen = true
        her: 那你抬头看：挥手的就是我 ✨
        goto: end
        @no
        her: 路上小心，到家给我发消息 ❤️
        @end
        if: seen -> bye
        her: 下次和我一起坐车吧。
        @bye
        letter: 2 | 夜班车 | 午夜之后，城市会温柔一些。
        end
        """;

    /// <summary>
    /// Lets three steps pass and checks the error log even when no folder is set, so a call is an
    /// assertion as well as a picture.
    /// </summary>
    private static void Shot(DemoHarness h, RaylibRenderer r, string name)
    {
        h.T.Steps(3);
        if (Folder is { Length: > 0 } folder) r.SaveScreenshot(Path.Combine(folder, name + ".png"));
        Assert.Equal([], h.LogErrors());
    }

    /// <summary>The window's pixel over the point <paramref name="dx"/> of the width of the object at <paramref name="path"/>, at its middle height.</summary>
    private static (int X, int Y) Pixel(DemoHarness h, RaylibRenderer r, string path, float dx = 0.5f)
    {
        var rt = (RectTransform)h.Find(path)!.transform;
        var at = RectTransformUtility.WorldToScreenPoint(null, rt.position);
        // Moves from the object's position by a share of its drawn width: dx 0.8 goes 0.3 of the
        // width to the right, 0.2 as far to the left. It counts from the pivot, so dx is true for
        // objects whose pivot is in the middle.
        at.x += (dx - 0.5f) * rt.rect.width * rt.lossyScale.x;
        var frame = r.Window.Viewport(h.T.Engine.Device).Frame;
        // Screen y grows upwards and window y downwards, so the height is flipped before it is
        // scaled into the frame.
        return ((int)(frame.x + frame.width * at.x / Screen.width), (int)(frame.y + frame.height * (1 - at.y / Screen.height)));
    }

    /// <summary>Drags the mouse across the object at <paramref name="path"/>, from 80 % of its width to 20 %.</summary>
    private static void Swipe(DemoHarness h, RaylibRenderer r, ulong window, string path)
    {
        var (x0, y) = Pixel(h, r, path, 0.8f);
        var (x1, _) = Pixel(h, r, path, 0.2f);
        X11Pointer.Move(window, x0, y);
        h.T.Steps(2);
        X11Pointer.Press(window, x0, y);
        h.T.Steps(2);
        // Ten small moves with a step after each make a drag the engine can follow. Multiplying
        // before dividing keeps the integer steps even and ends exactly on x1: from 400 to 100 the
        // pointer passes 370, 340 and so on down to 100.
        for (var i = 1; i <= 10; i++)
        {
            X11Pointer.Move(window, x0 + (x1 - x0) * i / 10, y);
            h.T.Steps(1);
        }
        X11Pointer.Release(window, x1, y);
        // Gives the row time to settle on its page after the release.
        h.T.Steps(40);
    }

    /// <summary>Presses the object at <paramref name="path"/> with the window's mouse.</summary>
    private static void Press(DemoHarness h, RaylibRenderer r, ulong window, string path)
    {
        var (x, y) = Pixel(h, r, path);
        X11Pointer.Move(window, x, y);
        // Steps follow the move, the press and the release, so that the engine takes in one event
        // before the next is sent.
        h.T.Steps(2);
        X11Pointer.Press(window, x, y);
        h.T.Steps(2);
        X11Pointer.Release(window, x, y);
        h.T.Steps(2);
    }

    [WindowFact]
    public void A_character_added_by_a_manifest_entry_and_two_chapter_files_plays_to_the_end_in_both_languages()
    {
        using var story = new StoryFixture();
        var manifest = story.Manifest;
        manifest["characters"]!.AsArray().Add(JsonNode.Parse("""
            { "id": "noa", "name": { "en": "Noa", "zh": "诺亚" }, "avatar": "Textures/avatars/player.png",
              "chapters": ["noa_1"], "titles": { "noa_1": { "en": "The night bus", "zh": "夜班车" } } }
            """));
        // The chapter's id, noa_1, ties the manifest entry to its files, which are named by id and
        // language.
        story.WithManifest(manifest).WithFile("noa_1.en.txt", NoaEn).WithFile("noa_1.zh.txt", NoaZh);
        // The two passes also take different branches: English picks "yes" and expects the reply
        // to it, Chinese picks "no" and expects the line that is skipped when seen is set. Both
        // expect letter 2.
        foreach (var (lang, reply, said, letter) in new[]
        {
            ("en", 1, "Then look up: I'm the one waving", "Letter 2 unlocked: Night bus"),
            ("zh", 2, "下次和我一起坐车吧。", "已解锁第 2 封信：夜班车"),
        })
        {
            using var h = new DemoHarness(content: story.Dir);
            // The language is part of the title, so FindWindow looks for the window of this pass.
            using var r = new RaylibRenderer("chapters-" + lang, DeviceProfile.Phone, 0.5f);
            h.T.Engine.Renderer = r;
            h.T.Engine.Window = r.Window;
            InputManager.For(h.T.Engine).Source = new RaylibInputSource(r.Window, h.T.Engine);
            h.Play();
            h.Eval($"App.setLanguage('{lang}')");
            var window = X11Keys.FindWindow("chapters-" + lang);
            // the fourth character is on the row's second page, a swipe away
            Swipe(h, r, window, "MainCanvas/SafeArea/Home/Characters/Row");
            // The harness goes on to find her on Page2, so a swipe that turned no page is caught
            // here first.
            Assert.Equal(2L, h.Eval("require('Game/Home').characterPage"));
            Assert.Equal(lang == "en" ? "Noa" : "诺亚", h.HomeText("Characters/Row/Content/Page2/char5/Name"));
            Shot(h, r, "story-characters-" + lang);
            Press(h, r, window, "MainCanvas/SafeArea/Home/Characters/Row/Content/Page2/char5");
            Press(h, r, window, "MainCanvas/SafeArea/StoryHub/Pages/chats/Chapters/List/Content/chapter1");
            Assert.True(ChatDriver.ToChoice(h));
            Press(h, r, window, $"MainCanvas/SafeArea/StoryHub/Pages/chats/Chat/Choices/btnChoice{reply}");
            // False means the chapter ended without asking for another reply.
            Assert.False(ChatDriver.ToChoice(h));
            Assert.Contains(said, ChatDriver.Bubbles(h));
            // The letter notice is looked for among the texts of the whole chat list, since
            // Bubbles returns only the labels inside message bubbles.
            var texts = h.Find(ChatDriver.ChatList)!.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
            Assert.Contains(letter, texts);
            Assert.Equal(2L, h.Eval("require('Game/Save').char('noa').letters"));
            // A warning that starts with "story " fails the test, even though the error log may be
            // empty.
            Assert.DoesNotContain(h.T.Log, l => l.Type == LogType.Warning && l.Message.StartsWith("story ", StringComparison.Ordinal));
            Shot(h, r, "story-chapter-end-" + lang);
        }
    }

    [WindowFact]
    public void A_characters_chapters_show_done_current_and_locked()
    {
        using var story = new StoryFixture();
        var manifest = story.Manifest;
        var lin = manifest["characters"]![0]!;
        // The first character gets three chapters; new titles are needed only for the second and
        // third.
        lin["chapters"] = new JsonArray("lin_1", "lin_2", "lin_3");
        lin["titles"]!["lin_2"] = new JsonObject { ["en"] = "Low tide", ["zh"] = "退潮" };
        lin["titles"]!["lin_3"] = new JsonObject { ["en"] = "The keeper's stairs", ["zh"] = "守塔人的台阶" };
        story.WithManifest(manifest);
        foreach (var lang in new[] { "en", "zh" })
            foreach (var n in new[] { "2", "3" })
                story.WithFile($"lin_{n}.{lang}.txt", File.ReadAllText(Path.Combine(story.StoryDir, $"lin_1.{lang}.txt")));
        foreach (var (lang, done, locked) in new[] { ("en", "Finished · tap to read again", "Finish Lin: Low tide first"), ("zh", "已读完 · 点击重读", "先完成林夕：退潮") })
        {
            using var h = new DemoHarness(content: story.Dir);
            using var r = new RaylibRenderer("chapter-list-" + lang, DeviceProfile.Phone, 0.5f);
            h.T.Engine.Renderer = r;
            h.T.Engine.Window = r.Window;
            // No window input source is set here, because the clicks of this test go through the
            // harness.
            h.Play();
            h.Eval($"App.setLanguage('{lang}')");
            Assert.True(h.Click("char1"));
            Assert.True(h.Click("chapter1"));
            // Three replies, the first one each time, take chapter 1 to its end, which brings up
            // the button for the next chapter.
            ChatDriver.Play(h, 1, 1, 1);
            Shot(h, r, "story-next-chapter-" + lang);
            Assert.True(h.Click("btnNextChapter"));
            // Chapter 2 is played only up to its first reply and then left. That makes chapter 1
            // finished and chapter 2 the current one, and keeps chapter 3 locked.
            Assert.True(ChatDriver.ToChoice(h));
            Assert.True(h.Click("btnStoryBack"));
            var list = "MainCanvas/SafeArea/StoryHub/Pages/chats/Chapters/List/Content/";
            string Status(int i) => h.Find(list + $"chapter{i}/Status")!.GetComponent<Text>()!.text;
            Assert.Equal(done, Status(1));
            // The locked chapter's label names the chapter before it, by the title given to lin_2
            // above.
            Assert.Equal(locked, Status(3));
            Shot(h, r, "story-chapters-" + lang);
        }
    }
}
