namespace StoryHost.Platform.Input;

/// <summary>Where a finger is in its press: down this frame, moving, resting, lifted this frame, or cancelled.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
