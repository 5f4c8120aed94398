using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using StoryHost.Platform.Assets;
using StoryHost.Settings;

namespace StoryHost.Resources;

/// <summary>
/// Packs a content folder into a content bundle, or into a content-server folder ("version.txt",
/// "bundleList/Android/" + version + ".txt" and the bundle). Every file of the folder becomes the entry
/// "assets/resources/" + its lower-case path; a file's metadata may sit beside it as name + ".meta.json".
/// The same folder always gives the same bytes.
/// </summary>
public sealed class BundlePacker
{
    public const string MetaSuffix = ".meta.json";
    public const string BundleName = "default";

    private static readonly DateTimeOffset _entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly HashSet<string> _stored = new(StringComparer.OrdinalIgnoreCase)
    {
        ".png", ".jpg", ".jpeg", ".ogg", ".mp3", ".mp4", ".webm", ".ogv", ".mov", ".zip", ".bundle",
    };

    /// <summary>Builds a bundle file from a content folder and returns the number of assets packed.</summary>
    public int PackBundle(string contentDir, string bundleFile)
    {
        // Collecting comes before any output is touched, so a name clash or bad metadata leaves an
        // existing bundle as it was.
        var files = Collect(contentDir);
        var full = Path.GetFullPath(bundleFile);
        RefuseInside(contentDir, full);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".~tmp";
        try
        {
            // The stream has to be closed before the move, as Windows refuses to rename a file
            // still open this way. Until the move, the old bundle stays whole.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
                Write(stream, files);
            File.Move(temp, full, overwrite: true);
        }
        catch (IOException e)
        {
            File.Delete(temp);
            throw new PackException($"cannot write {bundleFile}: {e.Message}");
        }
        return files.Count;
    }

    /// <summary>
    /// Builds or updates a content-server folder for <paramref name="version"/>: the bundle at
    /// "bundles/" + version + "/default.bundle", its list (with the bundle's address under
    /// <paramref name="baseUrl"/> and its SHA-256), the list's signature when a private key is given,
    /// and last "version.txt".
    /// </summary>
    /// <param name="signingKeyPem">The maker's private key (PKCS #8 PEM); none leaves the list unsigned.</param>
    /// <param name="force">Replace the bundle of a version already in the folder with different bytes. Without it
    /// that is refused: caches keep a bundle under its versioned address for good, so changed content is a new version.</param>
    public string PackServer(string contentDir, string outDir, string version, string baseUrl, string? signingKeyPem = null, bool force = false)
    {
        if (!ContentVersion.TryParse(version, out var parsed))
            throw new PackException($"\"{version}\" is not a content version (two to four numbers joined by \".\")");
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var baseUri) || baseUri.Scheme is not ("http" or "https"))
            throw new PackException($"\"{baseUrl}\" is not an http or https address");
        RefuseInside(contentDir, Path.GetFullPath(outDir));
        var v = parsed.ToString();
        var bundleRelative = $"bundles/{v}/{BundleName}.bundle";
        var bundleFile = Path.Combine(outDir, bundleRelative);
        if (!File.Exists(bundleFile))
            PackBundle(contentDir, bundleFile);
        else if (!force)
            PackBesideAndKeepSame(contentDir, bundleFile, v);
        else
        {
            var before = File.GetLastWriteTimeUtc(bundleFile);
            PackBundle(contentDir, bundleFile);
            KeepChangeVisible(bundleFile, before);
        }

        var list = new BundleList([new AssetsBundleItem
        {
            name = BundleName,
            uri = baseUrl.TrimEnd('/') + "/" + bundleRelative,
            version = 0,
            local = false,
            sha256 = Sha256Hex(bundleFile),
        }]);
        var listFile = Path.Combine(outDir, "bundleList", "Android", v + ".txt");
        var listText = list.ToServedText();
        var signatureFile = listFile + ContentSignature.FileSuffix;
        var signature = signingKeyPem is null ? null : Sign(signingKeyPem, v, listText);
        WriteText(listFile, listText);
        if (signature is not null)
            WriteText(signatureFile, signature);
        else
            File.Delete(signatureFile);
        WriteText(Path.Combine(outDir, "version.txt"), v);
        return v;
    }

    // Packing the same content again gives the same bytes and changes nothing; other bytes under a published
    // version's address would reach some players and not others.
    private void PackBesideAndKeepSame(string contentDir, string bundleFile, string version)
    {
        var fresh = bundleFile + ".new" + DataFolder.TempSuffix;
        try
        {
            PackBundle(contentDir, fresh);
            if (!FilesEqual(fresh, bundleFile))
                throw new PackException($"version {version} is already in the folder with other bundle bytes, and caches keep a version's bundles for good: "
                    + "pack the changed content as a new version (or give --force to replace them)");
        }
        finally
        {
            File.Delete(fresh);
        }
    }

    private static bool FilesEqual(string a, string b)
    {
        using var x = File.OpenRead(a);
        using var y = File.OpenRead(b);
        if (x.Length != y.Length)
            return false;
        Span<byte> bx = stackalloc byte[8192], by = stackalloc byte[8192];
        int n;
        while ((n = x.Read(bx)) > 0)
        {
            y.ReadExactly(by[..n]);
            if (!bx[..n].SequenceEqual(by[..n]))
                return false;
        }
        return true;
    }

    private static string Sign(string signingKeyPem, string version, string listText)
    {
        try
        {
            return ContentSignature.Sign(signingKeyPem, version, listText);
        }
        catch (FormatException e)
        {
            throw new PackException(e.Message);
        }
    }

    /// <summary>Lower-case hexadecimal SHA-256 of a file.</summary>
    public static string Sha256Hex(string file)
    {
        using var s = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(s));
    }

    /// <summary>
    /// Output inside the content folder would be collected as content by the next pack. The
    /// separator is added before comparing so that "/work/content-out" does not count as inside
    /// "/work/content".
    /// </summary>
    private static void RefuseInside(string contentDir, string output)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDir));
        if (output == root || output.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new PackException($"the output {output} must not be inside the content folder {root}");
    }

    /// <summary>The content folder's files that ship beside the program instead of in a bundle (read from the
    /// streaming-assets folder, such as the full-screen videos).</summary>
    public const string ShippedFolder = "StreamingAssets";

    private sealed record Source(string EntryName, string RelativePath, string FullPath, BundleAssetInfo Info);

    /// <summary>
    /// Finds the files to pack, keyed by entry name: "Textures/Shop/Icon.png" becomes
    /// "assets/resources/textures/shop/icon.png".
    /// </summary>
    private static List<Source> Collect(string contentDir)
    {
        if (!Directory.Exists(contentDir))
            throw new PackException($"content folder {contentDir} does not exist");
        var root = Path.GetFullPath(contentDir);
        var byEntry = new Dictionary<string, Source>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
        foreach (var full in Directory.EnumerateFiles(root, "*", options))
        {
            var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
            // Leaves out paths with a part starting with ".", metadata files, and the top-level
            // shipped folder, matched in exact letter case.
            if (relative.Split('/').Any(part => part.StartsWith('.')) || relative.EndsWith(MetaSuffix, StringComparison.OrdinalIgnoreCase)
                || relative.StartsWith(ShippedFolder + "/", StringComparison.Ordinal))
                continue;
            var entry = BundleArchive.AssetPrefix + relative.ToLowerInvariant();
            // Lower-casing can merge two files, such as "Icon.png" and "icon.png" on a
            // case-sensitive disk; packing stops rather than dropping one.
            if (byEntry.TryGetValue(entry, out var other))
                throw new PackException($"{other.RelativePath} and {relative} would both be packed as {entry}");
            byEntry[entry] = new Source(entry, relative, full, ReadInfo(entry, relative, full));
        }
        // File systems list files in differing orders, so an ordinal sort fixes the order of both
        // manifest and zip entries.
        return [.. byEntry.Values.OrderBy(s => s.EntryName, StringComparer.Ordinal)];
    }

    private static BundleAssetInfo ReadInfo(string entry, string relative, string full)
    {
        // The suffix follows the whole file name, so "Icon.png" is described by
        // "Icon.png.meta.json". Without one, the kind is derived from the entry name.
        var meta = full + MetaSuffix;
        if (!File.Exists(meta))
            return new BundleAssetInfo { Path = entry, SourcePath = relative, Kind = BundleManifest.KindOf(entry) };
        try
        {
            return BundleManifest.ParseEntry(entry, relative, File.ReadAllText(meta, Encoding.UTF8));
        }
        catch (FormatException e)
        {
            throw new PackException($"{relative}{MetaSuffix}: {e.Message}");
        }
    }

    private static void Write(Stream stream, List<Source> files)
    {
        var manifest = new BundleManifest();
        foreach (var f in files)
            manifest.Add(f.Info);
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        AddEntry(zip, BundleArchive.ManifestEntry, CompressionLevel.Optimal, Encoding.UTF8.GetBytes(manifest.ToJson()));
        foreach (var f in files)
        {
            var level = _stored.Contains(Path.GetExtension(f.RelativePath)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            var entry = zip.CreateEntry(f.EntryName, level);
            entry.LastWriteTime = _entryTime;
            using var input = File.OpenRead(f.FullPath);
            using var output = entry.Open();
            input.CopyTo(output);
        }
    }

    private static void AddEntry(ZipArchive zip, string name, CompressionLevel level, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = _entryTime;
        using var output = entry.Open();
        output.Write(bytes);
    }

    // The same text again leaves the file, and so its validators, as they were.
    private static void WriteText(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var before = File.Exists(file) ? File.GetLastWriteTimeUtc(file) : (DateTime?)null;
        if (before is not null && File.ReadAllText(file, Encoding.UTF8) == text)
            return;
        var temp = file + ".~tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, file, overwrite: true);
        KeepChangeVisible(file, before);
    }

    /// <summary>
    /// Static web servers make a file's ETag and Last-Modified of its length and its modification time in whole
    /// seconds: a file replaced within the second of the one before, at the same length ("1.0" by "1.1"), would be
    /// answered 304 to a client asking with the old validator. Its time is moved past that second.
    /// </summary>
    private static void KeepChangeVisible(string file, DateTime? before)
    {
        if (before is not { } b)
            return;
        var floor = new DateTime(b.Ticks - b.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc).AddSeconds(1);
        if (File.GetLastWriteTimeUtc(file) < floor)
            File.SetLastWriteTimeUtc(file, floor);
    }
}
