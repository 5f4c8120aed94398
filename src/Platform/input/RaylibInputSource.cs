using System.Text;
using Raylib_cs;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>
/// The mouse and keyboard of the raylib window. Raylib reports the pointer in window pixels (top-left origin, y down);
/// the given mapping turns that into the device frame shown in the window (bottom-left origin, y up).
/// A desktop has no accelerometer: the device reads as lying still, face up. A key or button pressed and released
/// between two frames still reads as held for one frame, so no quick tap is lost.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly Dictionary<KeyCode, KeyboardKey> _keyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, KeyCode> _codeOf = _keyMap.ToDictionary(p => p.Value, p => p.Key);

    private readonly Func<Vector2, Vector2> _windowToDevice;
    private readonly HashSet<KeyCode> _held = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _heldNow = new bool[3];
    private readonly bool[] _windowSaw = new bool[3];
    private readonly bool[] _tapPending = new bool[3];
    private X11ButtonTaps? _taps;
    private bool _tapsOpened;
    private readonly StringBuilder _typed = new();

    /// <param name="windowToDevice">Window pixels to device pixels.</param>
    public RaylibInputSource(Func<Vector2, Vector2> windowToDevice) => _windowToDevice = windowToDevice;

    /// <summary>Maps the pointer through the window's current viewport for the engine's device (either may change at any time).</summary>
    public RaylibInputSource(IWindow window, Engine engine)
        : this(p => window.Viewport(engine.Device).WindowToDevice(p)) { }

    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public Vector3 Acceleration => new(0, 0, -1);

    public void Poll()
    {
        if (!Raylib.IsWindowReady()) return;
        var p = Raylib.GetMousePosition();
        MousePosition = _windowToDevice(new Vector2(p.X, p.Y));
        MousePresent = true;
        var wheel = Raylib.GetMouseWheelMoveV();
        ScrollDelta = new Vector2(wheel.X, wheel.Y);
        PollButtons();

        _held.Clear();
        foreach (var (code, key) in _keyMap)
            if (Raylib.IsKeyDown(key)) _held.Add(code);
        // Keys pressed since the last frame, released or not: a tap reads as held for this one frame.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (_codeOf.TryGetValue((KeyboardKey)k, out var code)) _held.Add(code);

        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        TypedText = _typed.ToString();
    }

    // The window only keeps each button's latest state; the raw clicks of the X server fill in a click whose press
    // and release it read in one go. Such a click is played one frame after its release was heard (when the window
    // has read the same events: the pointer's position, its entering the window), and only if the window never saw
    // the button held since the press.
    private void PollButtons()
    {
        if (!_tapsOpened)
        {
            _tapsOpened = true;
            _taps = X11ButtonTaps.Open();
        }
        var over = Raylib.IsCursorOnScreen();
        ReadOnlySpan<MouseButton> buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
        for (var b = 0; b < buttons.Length; b++)
        {
            var held = Raylib.IsMouseButtonDown(buttons[b]);
            _buttons[b] = held || (_tapPending[b] && !_windowSaw[b] && over);
            _tapPending[b] = false;
            _windowSaw[b] |= held;
            _heldNow[b] = held;
        }
        _taps?.Drain(Heard);
    }

    private void Heard(int button, bool pressed)
    {
        if (pressed) _windowSaw[button] = _heldNow[button];
        else _tapPending[button] = true;
    }

    public void Dispose()
    {
        _taps?.Dispose();
        _taps = null;
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < (uint)_buttons.Length && _buttons[button];
    public bool IsKeyHeld(KeyCode key) => _held.Contains(key);

    private static Dictionary<KeyCode, KeyboardKey> BuildKeyMap()
    {
        var map = new Dictionary<KeyCode, KeyboardKey>();
        void Add(KeyCode code, int key) => map[code] = (KeyboardKey)key;
        for (var i = 0; i < 26; i++) Add(KeyCode.A + i, 'A' + i);
        for (var i = 0; i < 10; i++)
        {
            Add(KeyCode.Alpha0 + i, '0' + i);
            Add(KeyCode.Keypad0 + i, 320 + i);
        }
        for (var i = 0; i < 12; i++) Add(KeyCode.F1 + i, 290 + i);
        // Printable keys share their ASCII numbers with raylib.
        foreach (var k in new[] { KeyCode.Space, KeyCode.Quote, KeyCode.Comma, KeyCode.Minus, KeyCode.Period, KeyCode.Slash,
                     KeyCode.Semicolon, KeyCode.Equals, KeyCode.LeftBracket, KeyCode.Backslash, KeyCode.RightBracket, KeyCode.BackQuote })
            Add(k, (int)k);
        Add(KeyCode.Escape, 256); Add(KeyCode.Return, 257); Add(KeyCode.Tab, 258); Add(KeyCode.Backspace, 259);
        Add(KeyCode.Insert, 260); Add(KeyCode.Delete, 261); Add(KeyCode.RightArrow, 262); Add(KeyCode.LeftArrow, 263);
        Add(KeyCode.DownArrow, 264); Add(KeyCode.UpArrow, 265); Add(KeyCode.PageUp, 266); Add(KeyCode.PageDown, 267);
        Add(KeyCode.Home, 268); Add(KeyCode.End, 269); Add(KeyCode.CapsLock, 280); Add(KeyCode.ScrollLock, 281);
        Add(KeyCode.Numlock, 282); Add(KeyCode.Pause, 284);
        Add(KeyCode.KeypadPeriod, 330); Add(KeyCode.KeypadDivide, 331); Add(KeyCode.KeypadMultiply, 332);
        Add(KeyCode.KeypadMinus, 333); Add(KeyCode.KeypadPlus, 334); Add(KeyCode.KeypadEnter, 335); Add(KeyCode.KeypadEquals, 336);
        Add(KeyCode.LeftShift, 340); Add(KeyCode.LeftControl, 341); Add(KeyCode.LeftAlt, 342);
        Add(KeyCode.RightShift, 344); Add(KeyCode.RightControl, 345); Add(KeyCode.RightAlt, 346); Add(KeyCode.Menu, 348);
        return map;
    }
}
