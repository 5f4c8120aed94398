
namespace StoryHost.Platform.Core;

/// <summary>What the game asks of the program around one engine: frame rate, running unfocused, screen sleep, opening addresses.</summary>
public sealed class ApplicationState
{
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Keep running while the window has lost focus.</summary>
    public bool RunInBackground { get; set; }

    /// <summary><see cref="App.SleepTimeout.NeverSleep"/> keeps the screen on.</summary>
    public int SleepTimeout { get; set; } = App.SleepTimeout.SystemSetting;

    /// <summary>Called with each address the game asks to open: logged (a store address with its web page) until a
    /// window sets <see cref="BrowserUrlOpener"/>; a test may record it.</summary>
    public Action<string> UrlOpener { get; set; } = static url => Debug.Log(BrowserUrlOpener.LogLine(url));
}
