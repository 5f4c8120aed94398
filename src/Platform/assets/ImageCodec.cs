using StbImageSharp;

namespace StoryHost.Platform.Assets;

/// <summary>PNG and JPG decoding and PNG encoding without a window.</summary>
public static class ImageCodec
{
    public readonly record struct Image(int Width, int Height, byte[] Rgba);

    public static Image? Decode(byte[] data)
    {
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Image(img.Width, img.Height, img.Data);
        }
        catch (Exception) { return null; }
    }

    /// <summary>Writes RGBA pixels (top row first) as a PNG file.</summary>
    public static void WritePng(string path, int width, int height, byte[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }
}
