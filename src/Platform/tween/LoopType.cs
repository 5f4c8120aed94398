namespace StoryHost.Platform.Tween;

/// <summary>What a tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,
    /// <summary>Plays the next loop backwards.</summary>
    Yoyo,
    /// <summary>Continues from the end, adding the change again.</summary>
    Incremental,
}
