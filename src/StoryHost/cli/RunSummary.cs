using System.Text.RegularExpressions;

namespace StoryHost.Cli;

/// <summary>The run's closing line: how many errors and warnings the log has, and each error in words, so that an
/// author learns what went wrong without opening the log.</summary>
public static partial class RunSummary
{
    /// <summary>The most errors the line names; the rest are counted.</summary>
    public const int NamedErrors = 4;

    /// <param name="errors">The errors' messages in the order they came.</param>
    /// <param name="defaultServer">Whether the content server address is the setting's default.</param>
    public static string Line(IReadOnlyList<string> errors, int warnings, string logFile, bool defaultServer)
    {
        var line = $"storyhost run: the log has {Plural(errors.Count, "error")} and {Plural(warnings, "warning")}: {logFile}";
        var named = errors.Select(e => Words(e, defaultServer)).Where(w => w != null).Distinct().ToList();
        if (named.Count == 0) return line;
        var shown = string.Join("; ", named.Take(NamedErrors));
        var more = named.Count > NamedErrors ? $"; and {named.Count - NamedErrors} more" : "";
        return $"{line}; {(named.Count == 1 ? "the error" : "the errors")}: {shown}{more}";
    }

    /// <summary>An error in words: its first line, or what a known one means; none for a line another one explains.</summary>
    private static string? Words(string message, bool defaultServer)
    {
        var first = message.Split('\n')[0].Trim();
        // The version check logs its failure line and then its cause; the cause says it all.
        if (first == "Check Version Failed!!") return null;
        if (VersionCheck().Match(first) is { Success: true } m)
        {
            var server = m.Groups[1].Value;
            return defaultServer
                ? $"no content server at the default address {server} ({m.Groups[2].Value}); nothing is updated. " +
                  "Serve one with storyhost serve DIR --port N and give its address with --set content_server_base=URL"
                : $"the content server at {server} did not answer the version check ({m.Groups[2].Value}); the installed content plays";
        }
        return first.Length <= 160 ? first : first[..159] + "…";
    }

    private static string Plural(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    [GeneratedRegex(@"^Version check at (\S+?)/version\.txt: (.*)$")]
    private static partial Regex VersionCheck();
}
