using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;

namespace StoryHost.Tests.Platform.Core;

/// <summary>The engine pauses for what happens to its window and for a pause the program holds, and goes on after.</summary>
public class WindowPauseTests
{
    [Theory]
    [InlineData(false, true, false, null, false)]
    [InlineData(true, true, false, null, true)]                   // minimised
    [InlineData(false, false, false, null, true)]                 // lost the focus
    [InlineData(false, false, true, null, false)]                 // ... but the game runs in the background
    [InlineData(false, true, false, "Paused - F9 to go on", true)] // held by the program
    public void TheGamePausesForItsWindowAndForAHeldPause(bool minimised, bool focused, bool runInBackground, string? note, bool paused)
    {
        var window = new FakeWindow { Minimised = minimised, Focused = focused };
        using var t = new TestEngine();
        t.Engine.Window = window;
        t.Engine.App.RunInBackground = runInBackground;
        t.Engine.PauseNote = note;
        t.Step();
        Assert.Equal(paused, t.Engine.IsPaused);

        (window.Minimised, window.Focused, t.Engine.PauseNote) = (false, true, null);
        t.Step();
        Assert.False(t.Engine.IsPaused);
    }

    [Fact]
    public void ClosingTheWindowEndsTheRun()
    {
        using var t = new TestEngine();
        t.Engine.Window = new FakeWindow { CloseRequested = true };
        t.Step();
        Assert.True(t.Engine.QuitRequested);
    }

    // The game's own pause stands while nothing about the window changes.
    [Fact]
    public void TheGamesOwnPauseIsNotUndoneByAnUnchangedWindow()
    {
        using var t = new TestEngine();
        t.Engine.Window = new FakeWindow();
        t.Step();
        t.Engine.SetPaused(true);
        t.Steps(3);
        Assert.True(t.Engine.IsPaused);
    }

    private sealed class FakeWindow : IWindow
    {
        public bool CloseRequested { get; set; }
        public bool Minimised { get; set; }
        public bool Focused { get; set; } = true;
        public (int Width, int Height) Size => (540, 960);
        public ViewportMapping Viewport(DeviceProfile device) => new(540, 960, device.Width, device.Height);
        public void Fit(DeviceProfile device, float scale) { }
        public int TargetFps { set { } }
        public void Dispose() { }
    }
}
