/*
 * Packs a colour into four bytes and converts implicitly to and from Color; going to bytes rounds
 * and clamps, so that direction can lose precision.
 */
namespace StoryHost.Platform.Core.Numerics;

/// <summary>A colour with byte components.</summary>
public struct Color32
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Color32(Color c) => c.ToColor32();
}
