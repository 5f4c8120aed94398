namespace StoryHost.Platform.Media.Animation;

/// <summary>A value over time through keys joined by cubic Hermite segments; constant before the first key and after the last.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys) => _keys = Sorted(keys);

    public Keyframe[] keys { get => (Keyframe[])_keys.Clone(); set => _keys = Sorted(value); }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>Adds a key and returns its index.</summary>
    public int AddKey(float time, float value)
    {
        _keys = Sorted([.. _keys, new Keyframe(time, value)]);
        return Array.FindIndex(_keys, k => k.time == time);
    }

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        var i = 1;
        while (k[i].time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        var t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * dt * a.outTangent
            + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * dt * b.inTangent;
    }

    /// <summary>Gives every key the slope through its neighbours (flat at the ends): a smooth curve through the values.</summary>
    public void SmoothTangents()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            var slope = 0f;
            if (i > 0 && i < _keys.Length - 1)
            {
                var dt = _keys[i + 1].time - _keys[i - 1].time;
                slope = dt > 0 ? (_keys[i + 1].value - _keys[i - 1].value) / dt : 0;
            }
            _keys[i].inTangent = _keys[i].outTangent = slope;
        }
    }

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        var copy = keys == null ? [] : (Keyframe[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.time.CompareTo(b.time));
        return copy;
    }
}
