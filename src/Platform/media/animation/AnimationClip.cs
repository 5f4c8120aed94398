using System.Text.Json;

namespace StoryHost.Platform.Media.Animation;

/// <summary>
/// A motion: curves that drive float properties of an object and its descendants (a transform's "localPosition.x", a
/// drawable's "shape:open") over <see cref="length"/> seconds.
/// </summary>
public sealed class AnimationClip : Core.Object
{
    private readonly List<(string Path, string Property, AnimationCurve Curve)> _curves = new();

    public AnimationClip(string name = "clip") { this.name = name; }

    /// <summary>Seconds of one play; at least the time of the last key.</summary>
    public float length { get; set; }

    /// <summary>Plays again from the start when it ends.</summary>
    public bool isLooping { get; set; }

    public IReadOnlyList<(string Path, string Property, AnimationCurve Curve)> Curves => _curves;

    /// <summary>Drives <paramref name="property"/> of the object at <paramref name="relativePath"/> ("" for the animated object itself).</summary>
    public void SetCurve(string relativePath, string property, AnimationCurve curve)
    {
        _curves.RemoveAll(c => c.Path == relativePath && c.Property == property);
        _curves.Add((relativePath, property, curve));
        if (curve.length > 0) length = Math.Max(length, curve[curve.length - 1].time);
    }

    public void ClearCurves() => _curves.Clear();

    /// <summary>
    /// Reads a clip file: {"length": 2, "loop": true, "curves": [{"path": "Drawables/Head", "property": "localPosition.y",
    /// "keys": [[0, 0], [1, 0.1], [2, 0]]}]}; a key is [time, value] (smooth) or [time, value, inSlope, outSlope].
    /// Throws <see cref="FormatException"/> when the text is not such a file.
    /// </summary>
    public static AnimationClip Parse(string name, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var clip = new AnimationClip(name) { isLooping = root.TryGetProperty("loop", out var loop) && loop.GetBoolean() };
            foreach (var c in root.GetProperty("curves").EnumerateArray())
            {
                var keys = c.GetProperty("keys").EnumerateArray().Select(ReadKey).ToArray();
                var curve = new AnimationCurve(keys);
                if (c.GetProperty("keys").EnumerateArray().All(k => k.GetArrayLength() == 2)) curve.SmoothTangents();
                clip.SetCurve(c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "", c.GetProperty("property").GetString()
                    ?? throw new FormatException("a curve has no property"), curve);
            }
            if (root.TryGetProperty("length", out var len)) clip.length = Math.Max(clip.length, len.GetSingle());
            if (clip.length <= 0) throw new FormatException("the clip has no length");
            return clip;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    private static Keyframe ReadKey(JsonElement k) => k.GetArrayLength() >= 4
        ? new Keyframe(k[0].GetSingle(), k[1].GetSingle(), k[2].GetSingle(), k[3].GetSingle())
        : new Keyframe(k[0].GetSingle(), k[1].GetSingle());
}
