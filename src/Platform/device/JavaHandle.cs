namespace StoryHost.Platform.Device;

/// <summary>An opaque reference to a Java object living behind the bridge.</summary>
public sealed record JavaHandle(string ClassName, int Id);
