/*
 * Measures the bundle layer on generated content in a temporary folder and writes the figures as
 * text lines. Run calls SmallAssets for many tiny files and then LargeAsset for one big file, and
 * deletes the folder even when one of them throws. Both write plain files, pack them into a
 * bundle, and time the bundle paths against reading the same files from disk. Best does the
 * repeated timing, while the lookup rates come from single long loops over the bundle left open by
 * the earlier measurement.
 */
using System.Diagnostics;
using StoryHost.Platform.Assets;

namespace StoryHost.Resources;

/// <summary>Figures of the bundle layer: opening, indexing and reading bundles against reading the same bytes as plain files, and lookups per second.</summary>
public static class ResourceBench
{
    public static void Run(TextWriter output)
    {
        // The random name keeps concurrent or earlier runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "storyhost-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            SmallAssets(Path.Combine(dir, "small"), output);
            LargeAsset(Path.Combine(dir, "large"), output);
        }
        finally
        {
            // An IOException during cleanup is swallowed, so it can't replace an exception already
            // on its way out of the benchmark.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void SmallAssets(string dir, TextWriter output)
    {
        const int count = 5000;
        var content = Path.Combine(dir, "content");
        var paths = new string[count];
        // The fixed seed gives the same sizes and bytes on every run, which keeps runs comparable.
        var random = new System.Random(1);
        for (var i = 0; i < count; i++)
        {
            // A hundred scripts per module: i = 4999 becomes Lua/Module49/Script4999.lua.txt.
            paths[i] = $"Lua/Module{i / 100}/Script{i}.lua.txt";
            var file = Path.Combine(content, paths[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Sizes run from 200 to 599 bytes, as the upper bound of Next is exclusive.
            var bytes = new byte[200 + random.Next(400)];
            random.NextBytes(bytes);
            File.WriteAllBytes(file, bytes);
        }
        var bundleFile = Path.Combine(dir, "small.bundle");
        new BundlePacker().PackBundle(content, bundleFile);

        var disk = Best(() =>
        {
            foreach (var p in paths)
                File.ReadAllBytes(Path.Combine(content, p));
        });
        var index = new Dictionary<string, AssetBundle>();
        AssetBundle? bundle = null;
        var bundled = Best(() =>
        {
            // Each pass closes the bundle of the pass before, so the last one stays open and index
            // still points into it for the lookup loops below.
            bundle?.Unload(true);
            bundle = AssetBundle.LoadFromFile(bundleFile)!;
            AssetPaths.Rebuild(index, [new AssetsBundleItem { ab = bundle }]);
            foreach (var p in paths)
                _ = index[AssetPaths.BundleKey(p)].LoadAsset<TextAsset>(AssetPaths.BundleKey(p))!.bytes;
        });
        var indexOnly = Best(() =>
        {
            var b = AssetBundle.LoadFromFile(bundleFile)!;
            // A throwaway dictionary is used because this bundle is unloaded right after; filling
            // index here would leave it pointing at a closed bundle.
            AssetPaths.Rebuild(new Dictionary<string, AssetBundle>(), [new AssetsBundleItem { ab = b }]);
            b.Unload(true);
        });
        var check = Best(() => ContentVerifier.OpenSaved(bundleFile, out _)!.Unload(true));
        output.WriteLine($"bundle, {count} small assets: open+index {Ms(indexOnly)}, open+index+read all {Ms(bundled)}, same files from disk {Ms(disk)} (ratio {bundled / disk:F2})");
        output.WriteLine($"bundle check at start, {count} small assets: {Ms(check)} (ratio {check / disk:F2} to the same files from disk)");

        const int lookups = 200_000;
        var found = 0;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < lookups; i++)
        {
            // Building the key is part of the measured cost. The 200,000 rounds visit each of the
            // 5,000 paths 40 times.
            if (index.TryGetValue(AssetPaths.BundleKey(paths[i % count]), out _))
                found++;
        }
        var mapRate = lookups / sw.Elapsed.TotalSeconds;
        sw.Restart();
        // A tenth of the rounds, 20,000, so each asset is loaded four times, on top of the passes
        // above.
        for (var i = 0; i < lookups / 10; i++)
        {
            var key = AssetPaths.BundleKey(paths[i % count]);
            _ = index[key].LoadAsset<TextAsset>(key)!.bytes;
        }
        // The integer division comes first and matches the loop's count: 20,000 rounds in 0.1 s
        // give 200,000/s.
        var readRate = lookups / 10 / sw.Elapsed.TotalSeconds;
        output.WriteLine($"asset lookups: {mapRate:N0}/s for path to bundle, {readRate:N0}/s with the text asset loaded (made once, then shared) ({found} found)");
        bundle?.Unload(true);
    }

    private static void LargeAsset(string dir, TextWriter output)
    {
        var content = Path.Combine(dir, "content");
        var file = Path.Combine(content, "Videos", "big.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = new byte[50 * 1024 * 1024];
        new System.Random(2).NextBytes(bytes);
        File.WriteAllBytes(file, bytes);
        var bundleFile = Path.Combine(dir, "large.bundle");
        new BundlePacker().PackBundle(content, bundleFile);
        // The key is lower case although the file was written under "Videos", since bundle keys
        // are lower-case paths.
        const string key = BundleArchive.AssetPrefix + "videos/big.mp4";

        var disk = Best(() => File.ReadAllBytes(file));
        var fromFile = Best(() =>
        {
            using var b = BundleArchive.Open(bundleFile);
            b.ReadBytes(key);
        });
        // Read once outside the timing, so the in-memory figures leave out the disk read.
        var bundleBytes = File.ReadAllBytes(bundleFile);
        var fromMemory = Best(() =>
        {
            using var b = BundleArchive.Open(bundleBytes);
            b.ReadBytes(key);
        });
        var check = Best(() => ContentVerifier.OpenDownloaded(bundleBytes, "", out _)!.Unload(true));
        output.WriteLine($"bundle, one 50 MB asset: open+read from file {Ms(fromFile)} (ratio {fromFile / disk:F2}), from downloaded bytes {Ms(fromMemory)}, same file from disk {Ms(disk)}");
        output.WriteLine($"bundle check of a 50 MB download: {Ms(check)} (ratio {check / disk:F2} to the same file from disk)");
    }

    private static double Best(Action action)
    {
        // An untimed first call takes the one-off costs, such as JIT compilation and a cold file
        // cache. The action thus runs six times in all and must be repeatable.
        action();
        var best = double.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            // The minimum is the run least disturbed by other work: 12, 10, 11, 13 and 10.5 ms
            // give 10.
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }

    private static string Ms(double ms) => $"{ms:F1} ms";
}
