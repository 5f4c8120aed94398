namespace StoryHost.Resources;

/// <summary>
/// The persistent data folder. Paths handed in by scripts or the network are resolved here, links included,
/// and refused when they would leave the folder; files are replaced through a temporary file so that a failed
/// or interrupted write leaves the previous content whole.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Ends the name of a file being written; such a file is never the target of a read or a write.</summary>
    public const string TempSuffix = ".~tmp";

    private readonly string _rootWithSeparator;

    public DataFolder(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _rootWithSeparator = Root + Path.DirectorySeparatorChar;
    }

    public string Root { get; }

    /// <summary>Called between writing the temporary file and renaming it over the target (tests interrupt here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// The full path of <paramref name="relative"/> inside the folder; none and a one-line error when it is
    /// empty, rooted, or leads outside the folder, by its name or through a link on the way.
    /// </summary>
    public string? Resolve(string? relative, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(relative) || relative.Contains('\0'))
        {
            error = "an empty file name";
            return null;
        }
        if (Path.IsPathRooted(relative))
        {
            error = $"\"{relative}\" is not inside the data folder";
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal) || full.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            error = $"\"{relative}\" is not inside the data folder";
            return null;
        }
        if (!InsideAfterLinks(full))
        {
            error = $"\"{relative}\" leads outside the data folder through a link";
            return null;
        }
        return full;
    }

    /// <summary>Whether an absolute path lies inside the folder, links followed.</summary>
    public bool Holds(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        return full.StartsWith(_rootWithSeparator, StringComparison.Ordinal) && InsideAfterLinks(full);
    }

    private bool InsideAfterLinks(string full)
    {
        var root = FollowLinks(Root);
        var real = FollowLinks(full);
        return root is not null && real is not null
            && (real + Path.DirectorySeparatorChar).StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The path with every link on it replaced by what it points to (the part that does not exist yet is
    /// kept as it is); none for a loop of links or one that cannot be read.</summary>
    internal static string? FollowLinks(string fullPath, int depth = 0)
    {
        if (depth > 32)
            return null;
        var current = Path.GetPathRoot(fullPath)!;
        var parts = fullPath[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            try
            {
                var info = new FileInfo(next);
                if (info.LinkTarget is null)
                {
                    if (!info.Exists && !Directory.Exists(next))
                        return Path.Combine([next, .. parts[(i + 1)..]]); // nothing further exists to be a link
                    current = next;
                    continue;
                }
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                var resolved = target is null ? null : FollowLinks(Path.GetFullPath(target.FullName), depth + 1);
                if (resolved is null)
                    return null;
                current = resolved;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return Path.TrimEndingDirectorySeparator(current);
    }

    /// <summary>
    /// Replaces <paramref name="fullPath"/> with <paramref name="bytes"/> through a temporary file beside it.
    /// Creating the temporary file throws to the caller; a failure after that removes the temporary file,
    /// leaves the target as it was, and goes to <paramref name="onWriteError"/> (or is rethrown without one).
    /// </summary>
    public void WriteAtomic(string fullPath, ReadOnlySpan<byte> bytes, Action<Exception>? onWriteError = null)
    {
        var temp = fullPath + TempSuffix;
        TryDelete(temp); // a leftover, or a link planted there, is replaced rather than written through
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(fullPath);
            File.Move(temp, fullPath, overwrite: true);
        }
        catch (Exception e) when (onWriteError is not null && e is not OutOfMemoryException)
        {
            TryDelete(temp);
            onWriteError(e);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes the temporary files that writes cut short by a kill or a crash left behind (links are not
    /// followed); how many went.</summary>
    public int RemoveStaleTemporaries()
    {
        if (!Directory.Exists(Root))
            return 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        return Directory.EnumerateFiles(Root, "*" + TempSuffix, options).Count(TryDelete);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
