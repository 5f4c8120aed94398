namespace StoryHost.Settings;

/// <summary>A setting the program knows: its key, documented default and whether its value must never be shown.</summary>
public sealed record SettingInfo(string Key, string Default, string Description, bool Secret = false);
