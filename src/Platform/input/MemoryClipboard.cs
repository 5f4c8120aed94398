namespace StoryHost.Platform.Input;

/// <summary>A clipboard of this program alone: for a run without a window, and for tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
