namespace StoryHost.Platform.Tween;

/// <summary>Which step of the frame advances a tween.</summary>
public enum UpdateType
{
    /// <summary>After the behaviours' Update.</summary>
    Normal,
    /// <summary>After the behaviours' LateUpdate.</summary>
    Late,
    /// <summary>By the fixed steps run this frame.</summary>
    Fixed,
    /// <summary>Only by <see cref="Tweens.ManualUpdate"/>.</summary>
    Manual,
}
