namespace StoryHost.Device;

/// <summary>How the simulated device answers one kind of call.</summary>
public enum DeviceAnswerMode
{
    /// <summary>The answer a working phone gives.</summary>
    Ok,
    /// <summary>A failure code (or the failure form of that answer).</summary>
    Fail,
    /// <summary>An empty text.</summary>
    Empty,
    /// <summary>No answer at all.</summary>
    Silent,
}
