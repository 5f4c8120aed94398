using System.Security.Cryptography;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// A video of the content, as a reference to a file a player can open. A video held in a bundle is written
/// to the engine's cache folder the first time its path is asked for.
/// </summary>
public sealed class VideoClip : Core.Object
{
    private readonly Func<byte[]?>? _readBytes;
    private readonly Func<byte[]?>? _readFirstFrame;
    private string? _filePath;

    /// <summary>A video that is a file already.</summary>
    public VideoClip(string filePath, string originalPath)
    {
        _filePath = filePath;
        this.originalPath = originalPath;
        name = Path.GetFileNameWithoutExtension(originalPath);
    }

    /// <summary>What follows a video's file name in the name of its first frame (a PNG), which published builds carry
    /// for machines without a video decoder.</summary>
    public const string FirstFrameSuffix = ".first.png";

    /// <summary>A video whose bytes come from an archive, with its first frame when the archive has one; extracted on first use.</summary>
    internal VideoClip(string originalPath, Func<byte[]?> readBytes, Func<byte[]?>? readFirstFrame = null)
    {
        _readBytes = readBytes;
        _readFirstFrame = readFirstFrame;
        this.originalPath = originalPath;
        name = Path.GetFileNameWithoutExtension(originalPath);
    }

    /// <summary>The content path the video was found under.</summary>
    public string originalPath { get; }

    public double length { get; set; }
    public uint width { get; set; }
    public uint height { get; set; }

    /// <summary>A file path a player can open, or "" when the video cannot be written out.</summary>
    public string FilePath => _filePath ??= Extract();

    private string Extract()
    {
        var bytes = _readBytes?.Invoke();
        if (bytes == null) return "";
        var folder = Path.Combine(Application.Environment.CacheFolder, "video");
        var file = Path.Combine(folder, Convert.ToHexStringLower(SHA256.HashData(bytes))[..24] + Path.GetExtension(originalPath).ToLowerInvariant());
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length != bytes.Length)
            {
                Directory.CreateDirectory(folder);
                var temp = file + ".~tmp";
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, file, overwrite: true);
            }
            if (_readFirstFrame?.Invoke() is { } frame && !File.Exists(file + FirstFrameSuffix))
            {
                var temp = file + FirstFrameSuffix + ".~tmp";
                File.WriteAllBytes(temp, frame);
                File.Move(temp, file + FirstFrameSuffix, overwrite: true);
            }
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Video {originalPath} couldn't be written to the cache: {e.Message}");
            return "";
        }
    }
}
