/*
 * Holds a control's state tints, their multiplier and their fade time as one plain value, compared
 * field by field in the typed Equals, to which the operators and the object overload both lead.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Controls;

/// <summary>The tints a selectable gives its target graphic in each of its states.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>Scales every tint (1 keeps them as they are).</summary>
    public float colorMultiplier;
    /// <summary>Seconds a change of tint takes.</summary>
    public float fadeDuration;

    /// <summary>
    /// Builds a fresh block on each read, so changing the result alters nothing shared. It is not
    /// the same as default(ColorBlock), whose multiplier is 0.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        pressedColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 1),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        disabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        normalColor.Equals(o.normalColor) && highlightedColor.Equals(o.highlightedColor) && pressedColor.Equals(o.pressedColor)
        && selectedColor.Equals(o.selectedColor) && disabledColor.Equals(o.disabledColor)
        && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock o && Equals(o);
    /// <summary>
    /// Leaves out selectedColor and fadeDuration: blocks that differ only there share a hash, and
    /// Equals tells them apart. A field may enter the hash only if Equals compares it too.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier);
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
