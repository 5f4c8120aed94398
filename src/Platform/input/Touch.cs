using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>One finger on the screen in this frame; positions are device pixels, y up.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 rawPosition { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 deltaPosition { get; set; }
    /// <summary>Seconds since the last change of this touch.</summary>
    public float deltaTime { get; set; }
    /// <summary>Quick presses in a row at about the same place, this one included.</summary>
    public int tapCount { get; set; }
    public TouchPhase phase { get; set; }
    public float pressure { get; set; }
}
