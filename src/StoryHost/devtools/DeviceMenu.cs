/*
 * Builds its window on the first toggle and fills it with rows of buttons, each stored with a test
 * that tells whether its choice is the one in force. A press runs a public method that changes the
 * engine, the window or the scripts, then repaints the buttons by running those tests again. The
 * choices in force are read from the engine and the switches, except the window scale, which is
 * kept here. Restarting goes through a content watch when a content folder was given, and straight
 * to a scene reload otherwise.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Services;
using static StoryHost.DevTools.ConsoleWidgets;

namespace StoryHost.DevTools;

/// <summary>
/// The author's device menu, on F10: switch the device profile, the device language and the window's size while the
/// game runs, show or hide the frame counter, or restart the game's scripts. A language change restarts them, since scripts read it when they start.
/// </summary>
public sealed class DeviceMenu : GameBehaviour
{
    /// <summary>
    /// Comes to 30020, above the error overlay at 30010 and the console at 30000.
    /// </summary>
    public const int SortingOrder = ScriptErrorOverlay.SortingOrder + 10;

    public KeyCode toggleKey = KeyCode.F10;

    private static readonly (string Label, SystemLanguage Language)[] _languages =
        [("English", SystemLanguage.English), ("简体中文", SystemLanguage.ChineseSimplified), ("繁體中文", SystemLanguage.ChineseTraditional)];
    private static readonly float[] _scales = [0.4f, 0.5f, 0.75f, 1f];

    private RectTransform? _window;
    /// <summary>
    /// Filled by Row while the window is built; until then it is empty and Refresh does nothing, so
    /// the public methods also work before the menu was ever opened.
    /// </summary>
    private readonly List<(Button Button, Func<bool> On)> _choices = new();
    private float _scale;
    private string? _contentFolder;
    private JsonSceneSource? _scenes;
    /// <summary>
    /// Made by the first restart that has a content folder, then reused, so later restarts don't
    /// place another watch.
    /// </summary>
    private ContentWatch? _files;

    public bool Visible { get; private set; }

    /// <summary>Places the run's menu, surviving scene changes. With the <paramref name="contentFolder"/> being written,
    /// a restart reads its every file afresh (its scenes to <paramref name="scenes"/>).</summary>
    public static DeviceMenu Place(float windowScale, string? contentFolder = null, JsonSceneSource? scenes = null)
    {
        var go = new GameObject(nameof(DeviceMenu));
        KeepAcrossScenes(go);
        var menu = go.AddComponent<DeviceMenu>();
        menu._scale = windowScale;
        menu._contentFolder = contentFolder;
        menu._scenes = scenes;
        return menu;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) Toggle();
    }

    /// <summary>
    /// Build must come first, as it creates the window and leaves it hidden. The buttons are
    /// repainted on opening because the settings may have changed elsewhere while it was closed.
    /// </summary>
    public void Toggle()
    {
        Build();
        Visible = !Visible;
        _window!.gameObject.SetActive(Visible);
        if (Visible) Refresh();
    }

    public void UseProfile(DeviceProfile profile)
    {
        var engine = Engine.Current;
        engine.Device = profile;
        // Fits with the scale last chosen, so a new profile keeps it; without a window only the
        // profile changes.
        engine.Window?.Fit(profile, _scale);
        Debug.Log($"device profile: {profile.Name} ({profile.Width}x{profile.Height})");
        Refresh();
    }

    public void UseLanguage(SystemLanguage language)
    {
        var engine = Engine.Current;
        // Must be set before the restart, or the scripts would start with the old language.
        engine.Environment = engine.Environment.WithLanguage(language);
        Debug.Log($"device language: {language}; restarting the scripts");
        Restart();
    }

    public void UseScale(float scale)
    {
        _scale = scale;
        Engine.Current.Window?.Fit(Engine.Current.Device, scale);
        Refresh();
    }

    public void Restart()
    {
        // No file watcher runs here: TakeAll reads the folder on demand and reopens the scene
        // itself.
        if (_contentFolder != null) (_files ??= ContentWatch.Place(_contentFolder, _scenes, listen: false)).TakeAll();
        else GameReload.ReopenScene();
        Refresh();
    }

    private void Refresh()
    {
        foreach (var (button, on) in _choices) SetOn(button, on());
    }

    private void Build()
    {
        if (_window != null) return;
        var canvas = OverlayCanvas(transform, "MenuCanvas", SortingOrder);

        _window = Rect(canvas, "Window", 0.06f, 0.5f, 0.94f, 0.5f, 0, -400, 0, -400);
        Panel(_window, Window);
        var bar = Rect(_window, "TitleBar", 0, 1, 1, 1, 0, -88, 0, 0);
        Panel(bar, Bar);
        Label(Rect(bar, "Title", 0, 0, 0.6f, 1, 24, 0, 0, 0), "Device (F10)", 34, Ink);
        Button(bar, "close", "Close", Toggle, 0.75f, 0, 1, 1, 6, 10, 12, 10);

        Row("Profile", 0, DeviceProfile.All.Select(p => (p.Name, (Action)(() => UseProfile(p)), (Func<bool>)(() => Engine.Current.Device == p))));
        Row("Language", 1, _languages.Select(l => (l.Label, (Action)(() => UseLanguage(l.Language)), (Func<bool>)(() => Engine.Current.Environment.Language == l.Language))));
        // The tolerance absorbs rounding; a starting scale such as 0.6 matches no entry and leaves
        // the row unlit.
        Row("Window", 2, _scales.Select(s => ($"{s * 100:0}%", (Action)(() => UseScale(s)), (Func<bool>)(() => Math.Abs(_scale - s) < 0.01f))));
        // The flag is the value given to HideFrameCounter, so "Shown" carries false. Nothing else
        // repaints after this assignment, hence the Refresh in the action.
        Row("Frames", 3, new[] { ("Shown", false), ("Hidden", true) }.Select(c => (c.Item1,
            (Action)(() => { GmSwitches.HideFrameCounter = c.Item2; Refresh(); }), (Func<bool>)(() => GmSwitches.HideFrameCounter == c.Item2))));
        Button(_window, "restart", "Restart the game's scripts", Restart, 0.05f, 0, 0.95f, 0, 0, 24, 0, -120);
        _window.gameObject.SetActive(false);
    }

    // One labelled row of choices, the row-th below the title bar.
    private void Row(string title, int row, IEnumerable<(string Label, Action Pick, Func<bool> On)> choices)
    {
        // Rows are 110 high at a step of 130, leaving gaps of 20: row 0 spans 108 to 218 below the
        // window's top, row 3 spans 498 to 608.
        var top = 108 + row * 130;
        var rt = Rect(_window!, title, 0, 1, 1, 1, 24, -top - 110, 24, top);
        Label(Rect(rt, "Title", 0, 0, 0.26f, 1), title, 28, Faint);
        var list = choices.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            // The title takes the left 0.26 and the choices share the remaining 0.74 equally: with
            // four, each is 0.185 wide and the second runs from 0.445 to 0.63.
            var x0 = 0.26f + 0.74f * i / list.Count;
            var x1 = 0.26f + 0.74f * (i + 1) / list.Count;
            _choices.Add((Button(rt, title + i, list[i].Label, list[i].Pick, x0, 0, x1, 1, 6, 14, 6, 14, 26), list[i].On));
        }
    }
}
