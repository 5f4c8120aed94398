using System.Text;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>
/// Input played by a test or a tool: press, move and release the pointer, hold keys, type, scroll, tilt. Each call
/// changes what the next frame sees; a press and a release meant to be seen as two events need a frame between them.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly StringBuilder _typing = new();
    private Vector2 _position;
    private Vector2 _scroll;

    // What the current frame sees.
    private readonly HashSet<KeyCode> _frameKeys = new();
    private readonly bool[] _frameButtons = new bool[3];

    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public Vector3 Acceleration { get; private set; } = new(0, 0, -1);

    /// <summary>The acceleration the next frames report.</summary>
    public Vector3 Tilt { get; set; } = new(0, 0, -1);

    public void Poll()
    {
        MousePosition = _position;
        ScrollDelta = _scroll;
        _scroll = Vector2.zero;
        TypedText = _typing.ToString();
        _typing.Clear();
        Acceleration = Tilt;
        _frameKeys.Clear();
        _frameKeys.UnionWith(_keys);
        Array.Copy(_buttons, _frameButtons, _buttons.Length);
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < (uint)_frameButtons.Length && _frameButtons[button];
    public bool IsKeyHeld(KeyCode key) => _frameKeys.Contains(key);

    /// <summary>Moves the pointer to <paramref name="position"/> and presses <paramref name="button"/> there.</summary>
    public ScriptedInputSource PressAt(Vector2 position, int button = 0)
    {
        MoveTo(position);
        _buttons[button] = true;
        return this;
    }

    public ScriptedInputSource MoveTo(Vector2 position)
    {
        _position = position;
        MousePresent = true;
        return this;
    }

    public ScriptedInputSource Release(int button = 0)
    {
        _buttons[button] = false;
        return this;
    }

    public ScriptedInputSource Scroll(Vector2 delta)
    {
        _scroll += delta;
        return this;
    }

    public ScriptedInputSource HoldKey(KeyCode key)
    {
        _keys.Add(key);
        return this;
    }

    public ScriptedInputSource ReleaseKey(KeyCode key)
    {
        _keys.Remove(key);
        return this;
    }

    public ScriptedInputSource Type(string text)
    {
        _typing.Append(text);
        return this;
    }
}
