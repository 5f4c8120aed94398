/*
 * Gives asset tests a temporary folder of their own and builds the content they load: files,
 * one-colour PNGs and bundle zips. Write puts content on disk below Root, while Png and Bundle
 * return bytes, so a bundle can be loaded from memory or first written to a file. Dispose unloads
 * open bundles before it deletes the folder.
 */
using System.IO.Compression;
using System.Text;
using StoryHost.Platform.Assets;

namespace StoryHost.Tests.Platform.Assets;

/// <summary>A temporary folder with helpers to write content files, pictures and bundles.</summary>
public sealed class AssetFixture : IDisposable
{
    public AssetFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "storyhost-assets-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(Root, relative);
        // Creates missing subfolders first, since WriteAllBytes fails when the folder does not
        // exist.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>A PNG of the given size, every pixel one colour.</summary>
    public static byte[] Png(int width, int height, byte r = 255, byte g = 0, byte b = 0)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255; }
        // The encoder writes to a path, so the picture passes through a uniquely named temporary
        // file that is deleted once read.
        var file = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".png");
        ImageCodec.WritePng(file, width, height, rgba);
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        return bytes;
    }

    /// <summary>A bundle zip: entries by content path (stored under "assets/resources/" in lower case) and an optional manifest text.</summary>
    public static byte[] Bundle(IDictionary<string, byte[]> entries, string? manifest = null)
    {
        using var buffer = new MemoryStream();
        // The inner using must end before ToArray, because the zip's central directory is written
        // on disposal; leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            if (manifest != null) Add(zip, BundleArchive.ManifestEntry, Encoding.UTF8.GetBytes(manifest));
            foreach (var (path, bytes) in entries) Add(zip, BundleArchive.AssetPrefix + path.ToLowerInvariant(), bytes);
        }
        return buffer.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        // Closing the stream here matters: an archive in Create mode allows only one open entry at
        // a time.
        using var s = zip.CreateEntry(name).Open();
        s.Write(bytes);
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    public void Dispose()
    {
        // Passing false leaves objects already loaded from the bundles alive; only the bundles are
        // closed.
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) b.Unload(false);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
