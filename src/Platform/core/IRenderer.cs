namespace StoryHost.Platform.Core;

/// <summary>Draws the loaded scenes once a frame and reports what the window saw (close, focus).</summary>
public interface IRenderer : IDisposable
{
    /// <summary>Draws the frame of <paramref name="engine"/>.</summary>
    void Render(Engine engine);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised or lost focus: the game counts as paused.</summary>
    bool Suspended { get; }

    /// <summary>Saves the last drawn frame as a PNG file.</summary>
    void SaveScreenshot(string path);

    /// <summary>How window pixels map to device pixels, for pointer input; null when there is no window.</summary>
    ViewportMapping? Viewport => null;
}
