namespace StoryHost.Platform.Assets;

/// <summary>Base of images the renderer can draw.</summary>
public abstract class Texture : Core.Object
{
    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Bumped when the pixels change so the renderer re-uploads them.</summary>
    public int Version { get; protected set; }

    /// <summary>The pixels as the renderers draw them: RGBA, 4 bytes a pixel, top row first; null for a kind they cannot draw.</summary>
    internal virtual byte[]? Rgba => null;

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
}

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
public enum TextureWrapMode { Repeat = 0, Clamp = 1 }
