namespace StoryHost.Settings;

/// <summary>The key text of every encrypted file, a build setting.</summary>
public static class CipherSettings
{
    /// <summary>The documented default key text (32 characters). A build that reads another installation's files sets that installation's key.</summary>
    public const string DefaultKey = "StoryHost-Desktop-Save-Key-2026!";
}
