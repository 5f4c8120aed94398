namespace StoryHost.Platform.Render;

/// <summary>A rectangle of whole pixels of a GL target, origin bottom-left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The pixels whose edges are nearest the given ones.</summary>
    public static PixelRect Round(float xMin, float yMin, float xMax, float yMax)
    {
        var x0 = (int)MathF.Round(xMin);
        var y0 = (int)MathF.Round(yMin);
        return new PixelRect(x0, y0, Math.Max(0, (int)MathF.Round(xMax) - x0), Math.Max(0, (int)MathF.Round(yMax) - y0));
    }

    public PixelRect Intersect(PixelRect other)
    {
        var x0 = Math.Max(X, other.X);
        var y0 = Math.Max(Y, other.Y);
        var x1 = Math.Min(X + Width, other.X + other.Width);
        var y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
