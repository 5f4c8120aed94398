using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>A collider's shape in world coordinates: a circle, or a box given by its centre and half-axes.</summary>
internal readonly struct Shape2D
{
    public readonly bool IsCircle;
    public readonly Vector2 Centre;
    public readonly float Radius;
    public readonly Vector2 HalfX;
    public readonly Vector2 HalfY;

    private Shape2D(bool isCircle, Vector2 centre, float radius, Vector2 halfX, Vector2 halfY)
    {
        IsCircle = isCircle;
        Centre = centre;
        Radius = radius;
        HalfX = halfX;
        HalfY = halfY;
    }

    public static Shape2D Circle(Vector2 centre, float radius) => new(true, centre, radius, default, default);

    public static Shape2D Box(Vector2 centre, Vector2 halfX, Vector2 halfY) => new(false, centre, 0, halfX, halfY);

    public Vector2[] Corners() => new[]
    {
        Centre - HalfX - HalfY, Centre + HalfX - HalfY, Centre + HalfX + HalfY, Centre - HalfX + HalfY,
    };

    /// <summary>The point of the box nearest to <paramref name="p"/>, and whether p is inside it.</summary>
    public Vector2 ClosestOnBox(Vector2 p, out bool inside)
    {
        float ex = HalfX.magnitude, ey = HalfY.magnitude;
        Vector2 ux = ex > 0 ? HalfX / ex : Vector2.right, uy = ey > 0 ? HalfY / ey : Vector2.up;
        var d = p - Centre;
        float u = Vector2.Dot(d, ux), v = Vector2.Dot(d, uy);
        inside = MathF.Abs(u) <= ex && MathF.Abs(v) <= ey;
        if (inside)
        {
            // From inside, the nearest point is on the closest side.
            if (ex - MathF.Abs(u) < ey - MathF.Abs(v)) u = u < 0 ? -ex : ex;
            else v = v < 0 ? -ey : ey;
        }
        else
        {
            u = Math.Clamp(u, -ex, ex);
            v = Math.Clamp(v, -ey, ey);
        }
        return Centre + ux * u + uy * v;
    }
}
