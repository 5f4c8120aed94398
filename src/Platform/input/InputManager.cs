using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>
/// The input of one engine: polls its <see cref="Source"/> at the start of every frame, before any behaviour updates,
/// and works out what went down and up since the last frame. The primary mouse button also shows as touch 0, and
/// holding <see cref="ShakeKey"/> shakes the reported acceleration, standing in for a phone being shaken.
/// </summary>
public sealed class InputManager : IEngineSystem
{
    private const int ButtonCount = 3;
    private const float TapInterval = 0.5f;
    private const float TapDistance = 40f;

    private static readonly KeyCode[] _allKeys = Enum.GetValues<KeyCode>()
        .Where(k => k != KeyCode.None && (k < KeyCode.Mouse0 || k > KeyCode.Mouse6)).ToArray();

    private readonly Engine _engine;
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];
    private Touch _touch;
    private bool _touchLive;
    private float _touchChanged;
    private float _lastTapTime = float.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _tapCount;
    private int _shakeFrame;

    private InputManager(Engine engine) => _engine = engine;

    /// <summary>The input of <paramref name="engine"/>, created on first use (with no device until a source is set).</summary>
    public static InputManager For(Engine engine) => engine.GetService(static e => new InputManager(e));

    public IInputSource Source { get; set; } = NullInputSource.Instance;

    /// <summary>What copy and paste in text fields go through.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The key that shakes the simulated acceleration while held.</summary>
    public KeyCode ShakeKey { get; set; } = KeyCode.F8;

    /// <summary>What the game asked for; the desktop has one pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; }

    public bool SimulateMouseWithTouches { get; set; } = true;

    public Vector3 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public bool MousePresent { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public Vector3 Acceleration { get; private set; } = new(0, 0, -1);
    public bool AnyKey => _held.Count > 0 || _buttons.Any(static b => b);
    public bool AnyKeyDown => _down.Count > 0 || _buttonsDown.Any(static b => b);
    public int TouchCount => _touchLive ? 1 : 0;

    void IEngineSystem.EarlyUpdate() => Poll();

    /// <summary>Reads the source and updates every value of this frame (the frame loop calls it).</summary>
    public void Poll()
    {
        var source = Source;
        source.Poll();

        var position = source.MousePosition;
        MouseDelta = MousePresent && source.MousePresent ? position - (Vector2)MousePosition : Vector2.zero;
        MousePosition = new Vector3(position.x, position.y, 0);
        MousePresent = source.MousePresent;
        ScrollDelta = source.ScrollDelta;
        TypedText = source.TypedText ?? "";

        _down.Clear();
        _up.Clear();
        foreach (var key in _allKeys)
        {
            var now = source.IsKeyHeld(key);
            if (now == _held.Contains(key)) continue;
            if (now) { _held.Add(key); _down.Add(key); }
            else { _held.Remove(key); _up.Add(key); }
        }
        for (var b = 0; b < ButtonCount; b++)
        {
            var now = source.IsMouseButtonHeld(b);
            _buttonsDown[b] = now && !_buttons[b];
            _buttonsUp[b] = !now && _buttons[b];
            _buttons[b] = now;
        }

        Acceleration = _held.Contains(ShakeKey) ? Shaken(source.Acceleration) : source.Acceleration;
        UpdateTouch();
    }

    public bool GetKey(KeyCode key) => IsMouseKey(key, out var b) ? GetMouseButton(b) : _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => IsMouseKey(key, out var b) ? GetMouseButtonDown(b) : _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => IsMouseKey(key, out var b) ? GetMouseButtonUp(b) : _up.Contains(key);
    public bool GetMouseButton(int button) => (uint)button < ButtonCount && _buttons[button];
    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && _buttonsUp[button];

    public Touch GetTouch(int index)
    {
        if (index != 0 || !_touchLive) throw new ArgumentOutOfRangeException(nameof(index), "no touch with that index");
        return _touch;
    }

    private static bool IsMouseKey(KeyCode key, out int button)
    {
        button = key - KeyCode.Mouse0;
        return key >= KeyCode.Mouse0 && key <= KeyCode.Mouse6;
    }

    // Alternating strong sideways pulls, well past any shake threshold.
    private Vector3 Shaken(Vector3 rest)
    {
        var sign = (_shakeFrame++ & 1) == 0 ? 1f : -1f;
        return new Vector3(rest.x + 2.5f * sign, rest.y + 2.5f * sign, rest.z);
    }

    // The primary button plays one finger: it begins on the press, moves or rests while held, ends on the release.
    private void UpdateTouch()
    {
        var now = _engine.Time.unscaledTime;
        var position = (Vector2)MousePosition;
        if (_buttonsDown[0])
        {
            var quick = now - _lastTapTime <= TapInterval && Vector2.Distance(position, _lastTapPosition) <= TapDistance;
            _tapCount = quick ? _tapCount + 1 : 1;
            _touch = new Touch { fingerId = 0, position = position, rawPosition = position, phase = TouchPhase.Began, tapCount = _tapCount, pressure = 1 };
            _touchLive = true;
            _touchChanged = now;
            return;
        }
        if (!_touchLive) return;
        if (_touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _touchLive = false;
            return;
        }
        var delta = position - _touch.position;
        var phase = _buttonsUp[0] ? TouchPhase.Ended : delta.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        if (phase == TouchPhase.Ended)
        {
            _lastTapTime = now;
            _lastTapPosition = position;
        }
        var changed = phase != TouchPhase.Stationary;
        _touch = _touch with
        {
            position = position,
            deltaPosition = delta,
            deltaTime = changed ? now - _touchChanged : _touch.deltaTime,
            phase = phase,
        };
        if (changed) _touchChanged = now;
    }
}
