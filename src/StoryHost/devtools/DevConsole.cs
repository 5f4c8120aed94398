using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Services;
using static StoryHost.DevTools.ConsoleWidgets;

namespace StoryHost.DevTools;

/// <summary>
/// The in-game developer console: the back-quote key or a four-finger tap opens it over everything else (not in a
/// release build). It keeps the main-thread log in a bounded buffer and shows it by level, filtered and with stack
/// traces; its GM tab, also opened by <see cref="SDKToolsGather.ShowGmView"/>, sends game-master commands to the scripts.
/// One console lives for the whole run, whichever scene placed it.
/// </summary>
public sealed class DevConsole : GameBehaviour
{
    public const int SortingOrder = 30000;

    public KeyCode toggleKey = KeyCode.BackQuote;
    public int tapFingers = 4;
    public int maxLines = 1000;

    private RectTransform? _window;
    private ConsoleLogPage? _logPage;
    private ConsoleGmPage? _gmPage;
    private Button? _logTab, _gmTab;
    private bool _tapHeld;
    private static readonly EngineLocal<DevConsole> _running = new(); // one console per engine run

    /// <summary>The running console, if a scene placed one.</summary>
    public static DevConsole? Instance => _running.Value is { } console && console != null ? console : null;

    public ConsoleLog Log { get; private set; } = new();
    public bool Visible { get; private set; }
    public bool ShowingGm { get; private set; }

    internal ConsoleLogPage? LogPage => _logPage;

    /// <summary>Only test builds open the console.</summary>
    public static bool Allowed => SDKToolsGather.VersionCode != 3;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _running.Value = this;
        KeepAcrossScenes(gameObject);
        Log = new ConsoleLog(Math.Max(1, maxLines));
    }

    protected override void OnEnable() => Application.logMessageReceived += OnLog;

    protected override void OnDisable() => Application.logMessageReceived -= OnLog;

    protected override void OnDestroy()
    {
        if (Instance == this) _running.Value = null;
    }

    private void OnLog(string message, string stackTrace, LogType type) => Log.Add(message, stackTrace, type, Time.unscaledTime);

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey) || FingersTapped()) Toggle();
        if (GmSwitches.onShowGmView && !(Visible && ShowingGm)) Open(gm: true);
        if (!Visible) return;
        FitWindow();
        var typed = Input.inputString;
        if (ShowingGm && !string.IsNullOrEmpty(typed)) _gmPage!.Type(typed);
        var wheel = Input.mouseScrollDelta.y;
        if (wheel != 0 && !ShowingGm) _logPage!.ScrollBy((int)Math.Round(wheel * 3));
        if (!ShowingGm) _logPage!.Refresh();
    }

    // Four fingers going down together, counted once until they lift.
    private bool FingersTapped()
    {
        var many = Input.touchCount >= tapFingers;
        var began = false;
        if (many)
            for (var i = 0; i < Input.touchCount; i++)
                began |= Input.GetTouch(i).phase == TouchPhase.Began;
        var tapped = many && began && !_tapHeld;
        _tapHeld = many;
        return tapped;
    }

    // Over the top of a portrait screen, leaving the game's lower part in view; the whole of a landscape one.
    private void FitWindow()
    {
        var bottom = Screen.width > Screen.height ? 0f : 0.3f;
        if (_window!.anchorMin.y != bottom) _window.anchorMin = new Vector2(0, bottom);
    }

    public void Toggle()
    {
        if (Visible) Close();
        else Open(gm: false);
    }

    public void Open(bool gm)
    {
        if (!Allowed) return;
        Build();
        Visible = true;
        _window!.gameObject.SetActive(true);
        FitWindow();
        Show(gm);
    }

    public void Close()
    {
        Visible = false;
        GmSwitches.onShowGmView = false;
        if (_window != null) _window.gameObject.SetActive(false);
    }

    private void Show(bool gm)
    {
        ShowingGm = gm;
        if (!gm) GmSwitches.onShowGmView = false;
        _logPage!.Root.gameObject.SetActive(!gm);
        _gmPage!.Root.gameObject.SetActive(gm);
        SetOn(_logTab!, !gm);
        SetOn(_gmTab!, gm);
        if (gm) _gmPage.Refresh();
        else
        {
            _logPage.Refresh(true);
            _logPage.Search.ActivateInputField();
        }
    }

    private void Build()
    {
        if (_window != null) return;
        var canvas = OverlayCanvas(transform, "ConsoleCanvas", SortingOrder);

        _window = Rect(canvas, "Window", 0, 0.3f, 1, 1, 12, 12, 12, 12);
        Panel(_window, Window);
        var title = Rect(_window, "TitleBar", 0, 1, 1, 1, 0, -92, 0, 0);
        Panel(title, Bar);
        Label(Rect(title, "Title", 0, 0, 0.4f, 1, 24, 0, 0, 0), "Console", 36, Ink);
        _logTab = Button(title, "tabLog", "Log", () => Show(false), 0.4f, 0, 0.6f, 1, 6, 10, 6, 10);
        _gmTab = Button(title, "tabGm", "GM", () => Show(true), 0.6f, 0, 0.8f, 1, 6, 10, 6, 10);
        Button(title, "close", "Close", Close, 0.8f, 0, 1, 1, 6, 10, 12, 10);
        var body = Rect(_window, "Body", 0, 0, 1, 1, 0, 0, 0, 96);
        _logPage = new ConsoleLogPage(Log, body);
        _gmPage = new ConsoleGmPage(body);
    }
}
