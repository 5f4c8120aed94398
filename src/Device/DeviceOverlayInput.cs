using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;

namespace StoryHost.Device;

/// <summary>
/// The window's input with the simulated phone in front of the game: a press that lands on the device's overlay
/// (or its developer panel) goes to <see cref="DeviceOverlayView.Click"/> and the game sees no button held until
/// it is released; <see cref="DevPanelKey"/> toggles the developer panel. While the feedback page is open it takes
/// the keyboard (the game sees no keys), editing the page's message; Escape, a phone's back key, closes that page or
/// a purchase sheet. Everything else passes through.
/// </summary>
public sealed class DeviceOverlayInput : IInputSource
{
    private readonly IInputSource _inner;
    private readonly Func<DeviceOverlayView?> _view;
    private bool _wasHeld;
    private bool _swallowing;
    private bool _keyWasHeld;
    private bool _backWasHeld;
    private bool _backTaken;
    private readonly HashSet<KeyCode> _editKeysHeld = new();
    private readonly HashSet<KeyCode> _editKeysWereHeld = new();
    private readonly IClipboard _clipboard;
    private bool _pageHasKeyboard;

    /// <param name="inner">The window's own input.</param>
    /// <param name="view">The overlay view of the running engine, or none while there is no device.</param>
    /// <param name="clipboard">What copy and paste on the device's pages go through.</param>
    public DeviceOverlayInput(IInputSource inner, Func<DeviceOverlayView?> view, IClipboard? clipboard = null)
    {
        _inner = inner;
        _view = view;
        _clipboard = clipboard ?? new MemoryClipboard();
    }

    public KeyCode DevPanelKey { get; set; } = KeyCode.F7;

    public void Poll()
    {
        _inner.Poll();
        var held = _inner.IsMouseButtonHeld(0);
        if (held && !_wasHeld && _inner.MousePresent) _swallowing = _view()?.Click(_inner.MousePosition) == true;
        else if (!held) _swallowing = false;
        _wasHeld = held;

        var key = _inner.IsKeyHeld(DevPanelKey);
        if (key && !_keyWasHeld) _view()?.ToggleDevPanel();
        _keyWasHeld = key;
        Back();
        EditFeedback();
    }

    // The back key cancels a sheet of the phone's; the game does not see that press.
    private void Back()
    {
        var back = _inner.IsKeyHeld(KeyCode.Escape);
        if (back && !_backWasHeld
            && _view() is { ShowDevPanel: false, Device.Screen: { Overlay.Kind: DeviceOverlayKind.PurchaseSheet or DeviceOverlayKind.FeedbackPage } screen })
        {
            screen.Close();
            _backTaken = true;
        }
        else if (!back) _backTaken = false;
        _backWasHeld = back;
    }

    // The feedback page's message takes this frame's editing keys and characters.
    private void EditFeedback()
    {
        var page = _view() is { ShowDevPanel: false, Device.Screen.Overlay: { Kind: DeviceOverlayKind.FeedbackPage } o } ? o : null;
        _pageHasKeyboard = page != null;
        // Last frame's keys move to the other set, kept: this runs every frame.
        _editKeysWereHeld.Clear();
        _editKeysWereHeld.UnionWith(_editKeysHeld);
        _editKeysHeld.Clear();
        foreach (var k in TextEditor.Keys)
            if (_inner.IsKeyHeld(k)) _editKeysHeld.Add(k);
        page?.Message.Apply(_editKeysHeld.Contains, k => _editKeysHeld.Contains(k) && !_editKeysWereHeld.Contains(k), _inner.TypedText, _clipboard);
    }

    public Vector2 MousePosition => _inner.MousePosition;
    public bool MousePresent => _inner.MousePresent;

    // While the device holds the press, the game sees no buttons at all, so no drag or click starts under the phone's sheet.
    public bool IsMouseButtonHeld(int button) => !_swallowing && _inner.IsMouseButtonHeld(button);

    public Vector2 ScrollDelta => _swallowing ? Vector2.zero : _inner.ScrollDelta;
    public bool IsKeyHeld(KeyCode key) =>
        key != DevPanelKey && !_pageHasKeyboard && !(key == KeyCode.Escape && _backTaken) && _inner.IsKeyHeld(key);
    public string TypedText => _pageHasKeyboard ? "" : _inner.TypedText;
    public Vector3 Acceleration => _inner.Acceleration;
}
