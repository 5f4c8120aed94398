namespace StoryHost.Platform.Net;

/// <summary>Which addresses a request may go to: HTTPS anywhere, plain HTTP only to this machine's loopback.</summary>
public static class TransportPolicy
{
    /// <summary>Whether a request may be sent to <paramref name="uri"/>; otherwise a one-line reason.</summary>
    public static bool IsAllowed(string? uri, out string? error)
    {
        error = null;
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https"))
        {
            error = $"\"{uri}\" is not an http or https address";
            return false;
        }
        if (parsed.Scheme == "https" || parsed.IsLoopback)
            return true;
        error = $"\"{uri}\" is plain HTTP to another machine; servers off this machine must use HTTPS";
        return false;
    }
}
