using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>
/// The device's pointer and keyboard as the frame sees them. <see cref="Poll"/> runs once at the start of every frame
/// and latches the state the other members then report for the whole frame.
/// </summary>
public interface IInputSource
{
    void Poll();

    /// <summary>Pointer position in device pixels, origin bottom-left, y up.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Whether a pointer exists at all (false for a window the pointer never entered).</summary>
    bool MousePresent { get; }

    /// <summary>0 primary, 1 secondary, 2 middle.</summary>
    bool IsMouseButtonHeld(int button);

    /// <summary>Wheel movement since the last poll, in notches; y positive is away from the player.</summary>
    Vector2 ScrollDelta { get; }

    bool IsKeyHeld(KeyCode key);

    /// <summary>Characters typed since the last poll.</summary>
    string TypedText { get; }

    /// <summary>The device's acceleration in units of gravity; a phone lying still, face up, reads (0, 0, −1).</summary>
    Vector3 Acceleration { get; }
}
