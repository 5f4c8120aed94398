using System.Collections;
using StoryHost.Platform.Core;

namespace StoryHost.Content;

/// <summary>
/// GET requests as routines that wait a frame at a time. A request counts as finished whether it worked or
/// not; a failure (refused address, no connection, an error status, a cut-off body) gives none.
/// Content may come only over HTTPS, or plain HTTP from this machine.
/// </summary>
public sealed class WebFetch
{
    /// <summary>The limit of text requests (versions, lists); bundle downloads have none.</summary>
    public static readonly TimeSpan TextTimeout = TimeSpan.FromSeconds(100);

    private static readonly HttpClient SharedClient = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly HttpClient _client;

    public WebFetch(HttpClient? client = null) { _client = client ?? SharedClient; }

    /// <summary>Fetches the body at <paramref name="uri"/> and hands it (or none) to <paramref name="done"/>; no time limit unless given.</summary>
    public IEnumerator Get(string uri, Action<byte[]?> done, TimeSpan? timeout = null)
    {
        if (!ContentServerPolicy.IsAllowed(uri, out var refused))
        {
            Debug.LogError("Content request refused: " + refused);
            done(null);
            yield break;
        }
        var task = Fetch(uri, timeout);
        while (!task.IsCompleted)
            yield return null;
        done(task.Result);
    }

    /// <summary>Fetches the body as UTF-8 text (a leading byte-order mark dropped); "" on failure.</summary>
    public IEnumerator GetText(string uri, Action<string> done) =>
        Get(uri, bytes => done(bytes is null ? "" : Text(bytes)), TextTimeout);

    public static string Text(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    private async Task<byte[]?> Fetch(string uri, TimeSpan? timeout)
    {
        using var limit = new CancellationTokenSource(timeout ?? Timeout.InfiniteTimeSpan);
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return null;
            return await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
