namespace StoryHost.Platform.Input;

/// <summary>The text clipboard that copy and paste go through.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
