using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Typography;
using static StoryHost.DevTools.ConsoleWidgets;

namespace StoryHost.DevTools;

/// <summary>
/// Shows the latest script error over the game, with its message and traceback, until it is dismissed; the game
/// goes on underneath, and the console's log keeps every error. One overlay lives for the whole run.
/// </summary>
public sealed class ScriptErrorOverlay : GameBehaviour
{
    public const int SortingOrder = DevConsole.SortingOrder + 10;
    private const int MaxShownChars = 4000;
    private static readonly Color _alarm = new(0.62f, 0.12f, 0.14f, 1f);

    private static readonly EngineLocal<ScriptErrorOverlay> _running = new();

    private RectTransform? _window;
    private Text? _title, _body;

    /// <summary>The overlay of the current engine's run, if one was placed.</summary>
    public static ScriptErrorOverlay? Instance => _running.Value is { } o && o != null ? o : null;

    /// <summary>The error shown now (its message and traceback), or null.</summary>
    public string? Shown { get; private set; }

    /// <summary>Script errors since the overlay was last dismissed.</summary>
    public int Count { get; private set; }

    /// <summary>Places the run's overlay, surviving scene changes, once.</summary>
    public static ScriptErrorOverlay Place()
    {
        if (Instance is { } existing) return existing;
        var go = new GameObject(nameof(ScriptErrorOverlay));
        KeepAcrossScenes(go);
        return go.AddComponent<ScriptErrorOverlay>();
    }

    /// <summary>Errors of scripts carry a Lua traceback, whichever native caller logged them.</summary>
    public static bool IsScriptError(string message, LogType type) =>
        type is LogType.Error or LogType.Exception && message.Contains("stack traceback:", StringComparison.Ordinal);

    protected override void Awake()
    {
        _running.Value = this;
        Application.logMessageReceived += OnLog;
    }

    protected override void OnDestroy()
    {
        Application.logMessageReceived -= OnLog;
        if (Instance == this) _running.Value = null;
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        if (IsScriptError(message, type)) Show(message);
    }

    public void Show(string error)
    {
        const string prefix = "LuaScriptException: ";
        if (error.StartsWith(prefix, StringComparison.Ordinal)) error = error[prefix.Length..];
        Build();
        Count++;
        Shown = error;
        _title!.text = Count == 1 ? "Script error" : $"Script error ({Count} since dismissed; the latest)";
        _body!.text = error.Length > MaxShownChars ? error[..MaxShownChars] + "\n…" : error;
        _window!.gameObject.SetActive(true);
    }

    public void Dismiss()
    {
        Shown = null;
        Count = 0;
        if (_window != null) _window.gameObject.SetActive(false);
    }

    private void Build()
    {
        if (_window != null) return;
        var canvas = OverlayCanvas(transform, "ErrorCanvas", SortingOrder);

        // The lower part of the screen, so the game's own picture stays in view above it.
        _window = Rect(canvas, "Window", 0, 0, 1, 0.45f, 12, 12, 12, 0);
        Panel(_window, Window);
        var bar = Rect(_window, "TitleBar", 0, 1, 1, 1, 0, -88, 0, 0);
        Panel(bar, _alarm);
        _title = Label(Rect(bar, "Title", 0, 0, 0.62f, 1, 24, 0, 0, 0), "Script error", 34, Ink);
        Button(bar, "console", "Console", OpenConsole, 0.62f, 0, 0.81f, 1, 6, 10, 6, 10);
        Button(bar, "dismiss", "Dismiss", Dismiss, 0.81f, 0, 1, 1, 6, 10, 12, 10);
        _body = Label(Rect(_window, "Message", 0, 0, 1, 1, 24, 16, 24, 104), "", 24, Ink, TextAnchor.UpperLeft);
    }

    private void OpenConsole()
    {
        if (DevConsole.Instance is not { } console) return;
        Dismiss();
        console.Open(gm: false);
    }
}
