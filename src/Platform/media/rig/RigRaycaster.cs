using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Media.Rig;

/// <summary>Tests rays against the drawables of its model, frontmost first.</summary>
public sealed class RigRaycaster : Component
{
    /// <summary>
    /// Fills <paramref name="results"/> with the active drawables the ray meets within <paramref name="maxDistance"/>,
    /// the one drawn on top first; returns how many (at most the array's length).
    /// </summary>
    public int Raycast(Ray ray, RigRaycastHit[] results, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RigRaycastHit>();
        foreach (var d in GetComponentsInChildren<RigDrawable>())
            if (d.Intersect(ray) is { } distance && distance <= maxDistance)
                hits.Add(new RigRaycastHit { drawable = d, distance = distance, worldPosition = ray.GetPoint(distance) });
        hits.Sort(static (a, b) => b.drawable.drawOrder.CompareTo(a.drawable.drawOrder));
        var n = Math.Min(hits.Count, results.Length);
        for (var i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }
}
