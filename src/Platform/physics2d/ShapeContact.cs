/*
 * Decides whether two circles or boxes touch, and where, how deep and in which direction. Test
 * picks the routine for the pair of shapes; circles are compared by distance, a circle and a box
 * through the box's nearest point, and two boxes by projecting their corners on their side
 * directions. Separation is negative for an overlap, and exactly zero still counts as touching.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>Overlap tests between two shapes. The normal points from the second shape towards the first.</summary>
internal static class ShapeContact
{
    public static bool Test(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float separation)
    {
        if (a.IsCircle && b.IsCircle) return Circles(a, b, out point, out normal, out separation);
        if (a.IsCircle) return CircleBox(a, b, out point, out normal, out separation);
        if (b.IsCircle)
        {
            // CircleBox wants the circle first, so the shapes are swapped and the normal is turned
            // back to point towards the box, which is a here.
            var hit = CircleBox(b, a, out point, out normal, out separation);
            normal = -normal;
            return hit;
        }
        return Boxes(a, b, out point, out normal, out separation);
    }

    private static bool Circles(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float separation)
    {
        var d = a.Centre - b.Centre;
        var dist = d.magnitude;
        normal = dist > 0 ? d / dist : Vector2.up;
        // Radii 1 and 1 with centres 1.5 apart give -0.5.
        separation = dist - a.Radius - b.Radius;
        point = b.Centre + normal * b.Radius;
        return separation <= 0;
    }

    private static bool CircleBox(in Shape2D circle, in Shape2D box, out Vector2 point, out Vector2 normal, out float separation)
    {
        point = box.ClosestOnBox(circle.Centre, out var inside);
        var d = circle.Centre - point;
        var dist = d.magnitude;
        if (inside)
        {
            // With the centre inside, the way out leads from the centre to the nearest side, the
            // reverse of d. A radius of 0.5 with its centre 0.2 deep gives -0.7.
            normal = dist > 0 ? (point - circle.Centre) / dist : Vector2.up;
            separation = -dist - circle.Radius;
            return true;
        }
        normal = dist > 0 ? d / dist : Vector2.up;
        separation = dist - circle.Radius;
        return separation <= 0;
    }

    // Separating axes of both boxes; the contact point is the mean of the corners each box has inside the other.
    private static bool Boxes(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float separation)
    {
        Vector2[] ca = a.Corners(), cb = b.Corners();
        separation = float.NegativeInfinity;
        normal = Vector2.up;
        foreach (var axis in new[] { a.HalfX, a.HalfY, b.HalfX, b.HalfY })
        {
            var len = axis.magnitude;
            if (len == 0) continue;
            var n = axis / len;
            Project(ca, n, out var minA, out var maxA);
            Project(cb, n, out var minB, out var maxB);
            // Negative when the intervals overlap: A from 0 to 2 and B from 1.5 to 4 give max(-4,
            // -0.5) = -0.5, and the normal becomes -n, towards A. The largest gap over the axes is
            // kept, which for overlapping boxes is the shallowest overlap.
            var gap = MathF.Max(minA - maxB, minB - maxA);
            if (gap > separation)
            {
                separation = gap;
                normal = minA - maxB > minB - maxA ? n : -n;
            }
        }

        var sum = Vector2.zero;
        var count = 0;
        foreach (var c in ca) { b.ClosestOnBox(c, out var inB); if (inB) { sum += c; count++; } }
        foreach (var c in cb) { a.ClosestOnBox(c, out var inA); if (inA) { sum += c; count++; } }
        // Boxes crossed like a plus sign have no corner inside each other, so the midpoint of the
        // centres stands in.
        point = count > 0 ? sum / count : (a.Centre + b.Centre) / 2;
        return separation <= 0;
    }

    private static void Project(Vector2[] corners, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var c in corners)
        {
            var p = Vector2.Dot(c, axis);
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
    }
}
