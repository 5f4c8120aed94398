using StoryHost.Platform.Core;
using StoryHost.Platform.Input;

namespace StoryHost.DevTools;

/// <summary>The developer's keys at the window: F9 (or Pause) holds the game paused and lets it go on; F12 saves the
/// frame as the device shows it into the data folder's "screenshots" folder.</summary>
public sealed class DeveloperKeys : IRunsWhilePaused
{
    public const string PausedNote = "Paused - F9 to go on";

    private readonly Engine _engine;
    private readonly InputManager _input;

    private DeveloperKeys(Engine engine)
    {
        _engine = engine;
        _input = InputManager.For(engine);
    }

    /// <summary>Listens for the keys on <paramref name="engine"/>'s input, also while the game is paused.</summary>
    public static DeveloperKeys Install(Engine engine) => engine.AddService(new DeveloperKeys(engine));

    void IEngineSystem.Update() => React();

    // A paused game reads no input of its own, so the keys read it here.
    public void WhilePaused()
    {
        _input.Poll();
        React();
    }

    private void React()
    {
        if (_input.GetKeyDown(KeyCode.F9) || _input.GetKeyDown(KeyCode.Pause))
            _engine.PauseNote = _engine.PauseNote == null ? PausedNote : null;
        if (_input.GetKeyDown(KeyCode.F12) && _engine.Renderer is { } renderer)
            SaveNumberedScreenshot(renderer, Path.Combine(_engine.Environment.PersistentDataPath, "screenshots"));
    }

    // Into the next free "screenshot-N.png" of the folder.
    private static void SaveNumberedScreenshot(IRenderer renderer, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var n = 1;
            while (File.Exists(Path.Combine(folder, $"screenshot-{n}.png"))) n++;
            var path = Path.Combine(folder, $"screenshot-{n}.png");
            renderer.SaveScreenshot(path);
            Debug.Log($"screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"screenshot not saved: {e.Message}");
        }
    }
}
