namespace StoryHost.Device;

/// <summary>A local notification that has come due, as the notification tray shows it.</summary>
public sealed record TrayEntry(int Id, string Title, string Content, double ShownAt);
