namespace StoryHost.Resources;

/// <summary>A content folder or pack option the packer cannot use; its message is one line for the user.</summary>
public sealed class PackException(string message) : Exception(message);
