namespace StoryHost.Platform.Tween;

/// <summary>Limits a vector tween to one axis; the other axes keep their current value.</summary>
[Flags]
public enum AxisConstraint
{
    None = 0,
    X = 2,
    Y = 4,
    Z = 8,
    W = 16,
}
