/*
 * Stores a box as centre and half-size and derives its corners and full size from them on demand,
 * so a size of 2 is kept as an extent of 1.
 */
namespace StoryHost.Platform.Core.Numerics;

/// <summary>An axis-aligned box by centre and extents.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y && p.z >= min.z && p.z <= max.z;

    public void Encapsulate(Vector3 p)
    {
        // Both corners are taken before the fields change, since min and max are computed from
        // them. With x spanning -1..1, a point at 3 gives centre 1 and extent 2.
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }
}
