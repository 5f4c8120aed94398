using System.Diagnostics;

namespace StoryHost.Platform.Core;

/// <summary>
/// Opens the addresses the game asks for as a desktop does: a web address in the system's browser (through
/// xdg-open, the address handed over as one argument, never through a shell), a store address logged with its
/// web page, anything else logged and left closed.
/// </summary>
public sealed class BrowserUrlOpener
{
    private const string StoreScheme = "market://details?";
    private const string StoreWebPage = "https://play.google.com/store/apps/details?";

    private readonly Action<string, string> _start;

    /// <param name="start">Starts a program with one argument; by default as a process of its own.</param>
    public BrowserUrlOpener(Action<string, string>? start = null) => _start = start ?? StartProcess;

    /// <summary>The web page of a store address ("market://details?id=…"), or null for any other address.</summary>
    public static string? StoreWebPageOf(string url) =>
        url.StartsWith(StoreScheme, StringComparison.OrdinalIgnoreCase) ? StoreWebPage + url[StoreScheme.Length..] : null;

    /// <summary>The log line of an address asked to open, naming a store address's web page.</summary>
    internal static string LogLine(string url) =>
        StoreWebPageOf(url) is { } page ? $"open url: {url} (a store page; on the web: {page})" : $"open url: {url}";

    public void Open(string url)
    {
        if (StoreWebPageOf(url) != null)
        {
            Debug.Log(LogLine(url));
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Debug.LogWarning($"open url: {url} is not a web address; not opened");
            return;
        }
        Debug.Log($"open url: {uri.AbsoluteUri} (in the browser)");
        try { _start("xdg-open", uri.AbsoluteUri); }
        catch (Exception e) { Debug.LogWarning($"open url: the browser could not be started ({e.Message})"); }
    }

    private static void StartProcess(string program, string argument)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
    }
}
