using StoryHost.DevTools;
using StoryHost.Platform.Render;
using StoryHost.Tests.Content;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Demo;

/// <summary>`run --watch` in a real window: a chapter saved while its chat is open shows its new text there, at the
/// same message; a picture of it when STORYHOST_SHOTS names a folder.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class ContentWatchWindowTests : IDisposable
{
    private readonly TempFolder _content = new();

    public ContentWatchWindowTests() => TempFolder.CopyTree(DemoHarness.ContentDir, _content.Path);

    public void Dispose() => _content.Dispose();

    [WindowFact]
    public void A_chapter_saved_while_its_chat_is_open_shows_its_new_text_at_the_same_message()
    {
        using var h = new DemoHarness(content: _content.Path);
        using var r = new RaylibRenderer("watch-chapter", StoryHost.Platform.Core.App.DeviceProfile.Phone, 0.5f);
        h.T.Engine.Renderer = r;
        h.T.Engine.Window = r.Window;
        h.Play();
        h.Eval("App.setLanguage('en')");
        Assert.True(h.Click("char1"));
        Assert.True(h.Click("chapter1"));
        Assert.True(ChatDriver.ToChoice(h));
        var before = ChatDriver.Bubbles(h);
        Assert.Equal("Hey… are you awake?", before[0]); // the emoji is a picture beside the text

        var watch = ContentWatch.Place(_content.Path, null);
        var chapter = _content["Resources/Story/lin_1.en.txt"];
        File.WriteAllText(chapter, File.ReadAllText(chapter).Replace("her: Hey… are you awake? 🌙", "her: Hey… still up? 🌙"));
        // the folder's change notice comes from another thread: frames run until it has been taken in
        for (var i = 0; i < 500 && watch.Reloads == 0; i++)
        {
            h.T.Step();
            Thread.Sleep(10);
        }
        Assert.Equal(1, watch.Reloads);
        h.T.Steps(5);

        // the chat is open again, with the saved messages (the first one edited) and the same reply waiting
        Assert.Equal(true, h.Eval("require('Game/Chat').choices ~= nil"));
        var after = ChatDriver.Bubbles(h);
        Assert.Equal(["Hey… still up?", .. before[1..]], after);
        if (Environment.GetEnvironmentVariable("STORYHOST_SHOTS") is { Length: > 0 } folder)
            r.SaveScreenshot(Path.Combine(folder, "watch-chapter.png"));
        Assert.Contains(h.T.Log, l => l.Message == "reloading after changes to Resources/Story/lin_1.en.txt");
        Assert.Empty(h.LogErrors());
    }
}
