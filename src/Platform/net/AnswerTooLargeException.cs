namespace StoryHost.Platform.Net;

/// <summary>An answer body beyond the request's size limit; the transfer ends without holding it.</summary>
internal sealed class AnswerTooLargeException(string message) : Exception(message);
