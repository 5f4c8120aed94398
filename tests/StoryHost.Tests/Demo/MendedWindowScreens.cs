using StoryHost.DevTools;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Render;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Demo;

/// <summary>Pictures, taken from the window itself at half the device's size, of what was mended in the chat (the
/// coffee emoji on the white bubble, even letter spacing in small text) and of the device menu's frame-counter row.
/// They run when STORYHOST_SHOTS names a folder.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class MendedWindowScreens
{
    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    private static void WindowShot(DemoHarness h, string name)
    {
        h.T.Steps(3);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try { Raylib_cs.Raylib.ExportImage(image, Path.Combine(Folder!, name + ".png")); }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
        Assert.Equal([], h.LogErrors());
    }

    [WindowFact]
    public void The_coffee_chat_and_the_device_menu_at_half_size()
    {
        if (string.IsNullOrEmpty(Folder)) return;
        foreach (var lang in new[] { "en", "zh" })
        {
            using var h = new DemoHarness();
            using var r = new RaylibRenderer("mended-" + lang, DeviceProfile.Phone, 0.5f);
            h.T.Engine.Renderer = r;
            h.T.Engine.Window = r.Window;
            h.Play();
            h.Eval($"App.setLanguage('{lang}')");
            h.Eval("(function() App.Save.char('mia').unlocked = true; App.build() end)()");
            Assert.True(h.Click("char2"));
            Assert.True(h.Click("chapter1"));
            for (var i = 0; i < 400 && ChatDriver.Bubbles(h).Length < 3; i++)
            {
                h.Eval("require('Game/Chat').tap()");
                h.T.Step(0.05);
            }
            WindowShot(h, $"mended-chat-coffee-{lang}");
            if (lang != "en") continue;
            var menu = DeviceMenu.Place(0.5f);
            menu.Toggle();
            WindowShot(h, "mended-device-menu");
        }
    }
}
