using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>Plays a recording back poll by poll: each frame reports the state the recording held at that frame.</summary>
public sealed class ReplayInputSource(InputRecording recording) : IInputSource
{
    private static readonly InputFrame _idle = new();
    private int _frame = -1;
    private int _next;
    private InputFrame _now = _idle;

    /// <summary>Whether every recorded change has been played.</summary>
    public bool Finished => _next >= recording.Frames.Count;

    public void Poll()
    {
        _frame++;
        // Scroll and typing belong to the one frame that saw them.
        if (_now.ScrollX != 0 || _now.ScrollY != 0 || _now.Text.Length > 0) _now = _now with { ScrollX = 0, ScrollY = 0, Text = "" };
        while (_next < recording.Frames.Count && recording.Frames[_next].Frame <= _frame) _now = recording.Frames[_next++];
    }

    public Vector2 MousePosition => _now.Position;
    public bool MousePresent => _now.Present;
    public bool IsMouseButtonHeld(int button) => (uint)button < 3 && (_now.Buttons & (1 << button)) != 0;
    public Vector2 ScrollDelta => _now.Scroll;
    public bool IsKeyHeld(KeyCode key) => Array.IndexOf(_now.Keys, key) >= 0;
    public string TypedText => _now.Text;
    public Vector3 Acceleration => _now.Tilt;
}
