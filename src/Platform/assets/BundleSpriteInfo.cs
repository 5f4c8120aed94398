using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Assets;

/// <summary>How a picture of a bundle is cut into a sprite: rectangle in pixels (origin bottom-left), pivot as a fraction of it, nine-slice border in pixels.</summary>
public sealed class BundleSpriteInfo
{
    /// <summary>The sprite's rectangle; none means the whole picture.</summary>
    public Rect? Rect { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
    public float PixelsPerUnit { get; init; } = 100f;
}
