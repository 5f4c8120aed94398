/*
 * Answers input queries with fixed neutral values, so an InputManager can poll it like a real
 * device before a source is set.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>No device: nothing pressed, the pointer absent, the device lying still.</summary>
public sealed class NullInputSource : IInputSource
{
    /// <summary>
    /// Can be shared between engines because it holds no state.
    /// </summary>
    public static readonly NullInputSource Instance = new();

    public void Poll() { }
    public Vector2 MousePosition => Vector2.zero;
    public bool MousePresent => false;
    public bool IsMouseButtonHeld(int button) => false;
    public Vector2 ScrollDelta => Vector2.zero;
    public bool IsKeyHeld(KeyCode key) => false;
    public string TypedText => "";
    public Vector3 Acceleration => new(0, 0, -1);
}
