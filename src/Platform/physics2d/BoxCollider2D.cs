/*
 * Builds its world rectangle afresh from the transform on each call, as a centre and two
 * half-axes.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>A rectangle that turns and scales with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.one;

    internal override Shape2D WorldShape()
    {
        Vector2 centre = transform.TransformPoint(offset);
        // Half the size, since the axes run from centre to edge: width 2 gives (1, 0) before
        // transforming.
        Vector2 ax = transform.TransformVector(new Vector3(size.x / 2, 0, 0));
        Vector2 ay = transform.TransformVector(new Vector3(0, size.y / 2, 0));
        return Shape2D.Box(centre, ax, ay);
    }
}
