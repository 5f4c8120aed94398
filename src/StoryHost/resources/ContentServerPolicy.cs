namespace StoryHost.Resources;

/// <summary>Which addresses content may come from: HTTPS anywhere, plain HTTP only on this machine's loopback.</summary>
public static class ContentServerPolicy
{
    /// <summary>Whether content may be fetched from <paramref name="uri"/>; otherwise a one-line reason.</summary>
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
        error = $"\"{uri}\" is plain HTTP to another machine; content servers off this machine must use HTTPS";
        return false;
    }
}
