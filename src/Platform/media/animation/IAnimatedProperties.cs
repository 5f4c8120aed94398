namespace StoryHost.Platform.Media.Animation;

/// <summary>A component whose named float properties animation clips may drive, beside the transform's.</summary>
public interface IAnimatedProperties
{
    /// <summary>Sets <paramref name="property"/>; false when the component has no such property.</summary>
    bool TrySetAnimated(string property, float value);

    /// <summary>The property's resting value (before any clip touched it), or none.</summary>
    float? RestValue(string property);
}
