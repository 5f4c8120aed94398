namespace StoryHost.Platform.Core;

/// <summary>Plays each frame's drawing of an engine, into a window or an image.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>Draws the frame of <paramref name="engine"/>.</summary>
    void Render(Engine engine);

    /// <summary>Saves the last drawn frame, at the device's size, as a PNG file.</summary>
    void SaveScreenshot(string path);
}
