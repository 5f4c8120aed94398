namespace StoryHost.Platform.Tween;

/// <summary>How a rotation tween reaches its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than 180 degrees an axis.</summary>
    Fast,
    /// <summary>The angles interpolated literally, so more than a full turn can be made.</summary>
    FastBeyond360,
    /// <summary>The value is added to the start rotation about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>The value is added to the start rotation about the local axes.</summary>
    LocalAxisAdd,
}
