namespace StoryHost.Services;

/// <summary>A queued local notification; the delay goes to the SDK unchanged.</summary>
public sealed class Notification
{
    public int Id;
    public string Title = "";
    public string Content = "";
    public int Delay;
}
