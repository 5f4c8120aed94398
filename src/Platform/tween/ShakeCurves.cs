using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Tween;

/// <summary>Offsets of punches and shakes as functions of the eased fraction; both start and end at zero.</summary>
internal static class ShakeCurves
{
    /// <summary>Swings toward the punch and back, <paramref name="vibrato"/> half swings, fading out; the backward swings are scaled by the elasticity.</summary>
    public static Func<float, Vector3> Punch(Vector3 punch, int vibrato, float elasticity)
    {
        var halfSwings = Math.Max(1, vibrato);
        var elastic = Math.Clamp(elasticity, 0, 1);
        return e =>
        {
            if (e <= 0 || e >= 1) return Vector3.zero;
            var s = MathF.Sin(MathF.PI * halfSwings * e);
            if (s < 0) s *= elastic;
            return punch * (s * (1 - e));
        };
    }

    /// <summary>Random points, about <paramref name="vibrato"/> a second, joined by straight lines.</summary>
    public static Func<float, Vector3> Shake(Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var segments = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(duration, 0.1f)));
        var points = new Vector3[segments + 1];
        var spread = Math.Clamp(randomness, 0, 180) / 180f;
        var previous = Vector3.zero;
        for (var i = 1; i < segments; i++)
        {
            // Each point leans away from the last one; randomness widens how far it may stray.
            var dir = new Vector3(Core.Random.Range(-1f, 1f), Core.Random.Range(-1f, 1f), Core.Random.Range(-1f, 1f));
            if (Vector3.Dot(dir, previous) > 0 && Core.Random.value > spread) dir = -dir;
            var fade = fadeOut ? 1 - (float)i / segments : 1;
            points[i] = Vector3.Scale(dir, strength) * fade;
            previous = points[i];
        }
        return e =>
        {
            if (e <= 0 || e >= 1) return Vector3.zero;
            var x = e * segments;
            var k = Math.Min(segments - 1, (int)x);
            return Vector3.Lerp(points[k], points[k + 1], x - k);
        };
    }
}
