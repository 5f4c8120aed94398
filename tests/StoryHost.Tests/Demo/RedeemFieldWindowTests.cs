using StoryHost.Platform.Core.App;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Demo;

/// <summary>The redeem panel's code field in a real window: keys pressed on the keyboard land in it, and, when
/// STORYHOST_SHOTS names a folder, a picture of the panel with the typed code.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class RedeemFieldWindowTests
{
    [WindowFact]
    public void Keys_typed_in_the_window_fill_the_code_field()
    {
        const string title = "StoryHost redeem field";
        using var h = new DemoHarness();
        using var renderer = new RaylibRenderer(title, DeviceProfile.Phone, 0.5f);
        h.T.Engine.Renderer = renderer;
        h.T.Engine.Window = renderer.Window;
        InputManager.For(h.T.Engine).Source = new RaylibInputSource(renderer.Window, h.T.Engine);
        h.Play();
        var window = X11Keys.FindWindow(title);
        Assert.True(h.Click("btnRedeem"));
        h.T.Steps(2);
        foreach (var c in "starlit")
        {
            X11Keys.Send(window, c, press: true);
            h.T.Step();
            X11Keys.Send(window, c, press: false);
            h.T.Step();
        }
        h.T.Steps(3);
        var field = h.Find("MainCanvas/SafeArea/Redeem")!.GetComponentInChildren<InputField>()!;
        Assert.Equal("STARLIT", field.text);
        if (Environment.GetEnvironmentVariable("STORYHOST_SHOTS") is { Length: > 0 } folder)
            renderer.SaveScreenshot(Path.Combine(folder, "redeem-field.png"));
    }
}
