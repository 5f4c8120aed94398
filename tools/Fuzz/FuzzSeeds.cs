namespace StoryHost.Fuzz;

/// <summary>Finds the repository's own files to start a corpus from.</summary>
internal static class FuzzSeeds
{
    /// <summary>What JSON readers meet besides their own names: escapes, numbers past every type, the odd values.</summary>
    public static readonly string[] JsonTokens =
        ["{", "}", "[", "]", ":", ",", "\"\"", "null", "true", "false", "-0", "1e999", "-1e999", "9223372036854775808",
         "4294967296", "-2147483649", "0.1e-400", "\\u0000", "\\ud800", "\\\"", "\\/", "\\n", "//", "/*"];

    /// <summary>The files under the repository's content and tests whose names end with one of the endings, build
    /// output left out; each named by its path with "/" as "_".</summary>
    public static IEnumerable<(string Name, byte[] Data)> Files(string repo, params string[] endings)
    {
        foreach (var folder in new[] { "content", "tests" })
        {
            var root = Path.Combine(repo, folder);
            if (!Directory.Exists(root)) continue;
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(repo, file).Replace('\\', '/');
                if (relative.Contains("/bin/") || relative.Contains("/obj/")) continue;
                if (endings.Any(e => relative.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                    yield return (relative.Replace('/', '_'), File.ReadAllBytes(file));
            }
        }
    }
}
