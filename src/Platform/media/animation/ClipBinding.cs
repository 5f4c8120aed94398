/*
 * Resolves each curve of a clip once, on construction, to a setter and a resting value, so that
 * sampling needs no lookups by path or name. The two arrays run parallel to the clip's curve list:
 * index i means the same curve in all three. A curve whose object or property is not found keeps a
 * null setter, which Sample and Restore skip.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Media.Animation;

/// <summary>A clip's curves tied to the properties they drive under one animated object, with those properties' resting values.</summary>
internal sealed class ClipBinding
{
    private readonly Action<float>?[] _setters;
    private readonly float[] _rest;

    public ClipBinding(AnimationClip clip, Transform root)
    {
        Clip = clip;
        var curves = clip.Curves;
        _setters = new Action<float>?[curves.Count];
        _rest = new float[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var target = curves[i].Path.Length == 0 ? root : root.Find(curves[i].Path);
            if (target == null) continue;
            (_setters[i], _rest[i]) = Bind(target, curves[i].Property);
        }
    }

    public AnimationClip Clip { get; }

    /// <summary>Writes the clip's values at <paramref name="time"/> seconds.</summary>
    public void Sample(float time)
    {
        var curves = Clip.Curves;
        // Pairs setters with curves by index, so the clip's curve list must keep the order it had
        // at construction.
        for (var i = 0; i < _setters.Length; i++) _setters[i]?.Invoke(curves[i].Curve.Evaluate(time));
    }

    /// <summary>Puts every driven property back to its resting value.</summary>
    public void Restore()
    {
        for (var i = 0; i < _setters.Length; i++) _setters[i]?.Invoke(_rest[i]);
    }

    /// <summary>
    /// A transform's resting value is what it holds at this moment, so bind before anything
    /// animates the object, or Restore returns to a moved pose.
    /// </summary>
    private static (Action<float>?, float) Bind(Transform t, string property)
    {
        var dot = property.LastIndexOf('.');
        // Only a one-letter suffix counts as an axis: "localPosition.x" has its dot at 13 and
        // length 15, giving 'x'.
        var axis = dot >= 0 && dot == property.Length - 2 ? property[^1] : '\0';
        switch (dot >= 0 ? property[..dot] : property)
        {
            case "localPosition" when axis != '\0':
                // Reads the vector afresh on each call, so curves on x and y of one object do not
                // undo each other.
                return (v => t.localPosition = With(t.localPosition, axis, v), Get(t.localPosition, axis));
            case "localScale" when axis != '\0':
                return (v => t.localScale = With(t.localScale, axis, v), Get(t.localScale, axis));
            case "localEulerAngles" when axis != '\0':
                return (v => t.localEulerAngles = With(t.localEulerAngles, axis, v), Get(t.localEulerAngles, axis));
        }
        // The first component to report a resting value for the full property name gets the curve.
        foreach (var c in t.gameObject.GetComponents<IAnimatedProperties>())
            if (c.RestValue(property) is { } rest)
                return (v => c.TrySetAnimated(property, v), rest);
        return (null, 0);
    }

    private static float Get(Vector3 v, char axis) => axis switch { 'x' => v.x, 'y' => v.y, _ => v.z };

    private static Vector3 With(Vector3 v, char axis, float value) => axis switch
    {
        'x' => new Vector3(value, v.y, v.z),
        'y' => new Vector3(v.x, value, v.z),
        _ => new Vector3(v.x, v.y, value),
    };
}
