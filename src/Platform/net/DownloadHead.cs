namespace StoryHost.Platform.Net;

/// <summary>
/// What the head of a file download's answer said, before its body is written: the status, the validator of the
/// whole file (its ETag, else its Last-Modified date; none when the server gave neither) and the whole file's length
/// (-1 when not announced).
/// </summary>
public sealed record DownloadHead(long Status, string? Validator, long Total);
