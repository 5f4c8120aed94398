namespace StoryHost.Platform.Media.Video;

/// <summary>One decoded picture: RGBA bytes, top row first, and the time it is due.</summary>
internal sealed class VideoFrame(byte[] pixels, long index, double time)
{
    public byte[] Pixels { get; } = pixels;
    public long Index { get; } = index;
    public double Time { get; } = time;
}
