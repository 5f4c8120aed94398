namespace StoryHost.Platform.Net;

/// <summary>Keeps the whole response body in memory.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler { }
