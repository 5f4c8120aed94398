using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Host;

/// <summary>
/// The packaged bundle a fresh install falls back to, in the streaming-assets folder beside the program. `run`
/// packs it from the content folder it plays when it is missing or was packed from another folder or an older
/// state of it (a stamp file beside it says which), so a plain `dotnet run -- run` plays the current scripts.
/// </summary>
public static class PackagedBundle
{
    public static string PathFor(string streamingAssets) => Path.Combine(streamingAssets, "Android", "default.bundle");

    /// <summary>Packs <paramref name="contentDir"/> into the bundle unless it was packed from that folder as it is now; true when it packed.</summary>
    public static bool EnsureFresh(string contentDir, string streamingAssets)
    {
        var bundle = PathFor(streamingAssets);
        var stamp = bundle + ".source";
        var source = Path.GetFullPath(contentDir) + "\n" + NewestFile(contentDir).Ticks;
        if (File.Exists(bundle) && File.Exists(stamp) && File.ReadAllText(stamp) == source) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
        var temp = bundle + "." + Guid.NewGuid().ToString("N");
        try
        {
            var count = new BundlePacker().PackBundle(contentDir, temp);
            File.Move(temp, bundle, overwrite: true);
            File.WriteAllText(stamp, source);
            Debug.Log($"packed {count} assets of {contentDir} into {bundle}");
        }
        finally { File.Delete(temp); }
        return true;
    }

    /// <summary>Copies the content's files that ship beside the program into the streaming-assets folder, those missing
    /// or changed; returns how many.</summary>
    public static int CopyShippedFiles(string contentDir, string streamingAssets)
    {
        var shipped = Path.Combine(contentDir, BundlePacker.ShippedFolder);
        if (!Directory.Exists(shipped)) return 0;
        var copied = 0;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(streamingAssets, Path.GetRelativePath(shipped, file));
            var source = new FileInfo(file);
            if (File.Exists(target) && new FileInfo(target).Length == source.Length && File.GetLastWriteTimeUtc(target) >= source.LastWriteTimeUtc) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // through a temporary file: a run playing a copied file meanwhile keeps reading the whole of it
            var temp = target + "." + Guid.NewGuid().ToString("N");
            try
            {
                File.Copy(file, temp);
                File.Move(temp, target, overwrite: true);
            }
            finally { File.Delete(temp); }
            copied++;
        }
        return copied;
    }

    private static DateTime NewestFile(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Select(File.GetLastWriteTimeUtc).DefaultIfEmpty(DateTime.MinValue).Max();

    /// <summary>Packs <paramref name="contentFolder"/> for a run and copies its shipped files beside the program; what
    /// cannot be packed or copied is a <see cref="UserError"/>.</summary>
    public static void PrepareForRun(string contentFolder, string streamingAssets)
    {
        try
        {
            EnsureFresh(contentFolder, streamingAssets);
            CopyShippedFiles(contentFolder, streamingAssets);
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            throw new UserError($"content folder {contentFolder} cannot be packed: {e.Message}");
        }
    }
}
