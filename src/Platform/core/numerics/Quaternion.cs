/*
 * Represents rotations as x, y, z, w and converts them to and from axis-angle and Euler form.
 * Euler builds on AngleAxis and the product operator, and eulerAngles reverses it through rotation
 * matrix terms. Most of the arithmetic expects unit length, which Normalize restores. q and -q
 * describe the same rotation, so Angle and the interpolation methods compensate for the sign.
 */
namespace StoryHost.Platform.Core.Numerics;

/// <summary>A rotation. Euler angles are applied Z, then X, then Y, and read back normalised to 0..360.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0, 0, 0, 1);

    /// <summary>
    /// The quaternion holds half the angle: 90 degrees about up has a half angle of 45 and gives
    /// about (0, 0.7071, 0, 0.7071).
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var n = axis.normalized;
        var half = degrees * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>
    /// The right operand of a product acts first, so the order Z, X, Y is written from right to
    /// left.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);

    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            // Normalising first lets scaled values, and the all-zero default (read as identity),
            // pass through the unit-length formulas below.
            var n = Normalize(this);
            float xx = n.x * n.x, yy = n.y * n.y, zz = n.z * n.z;
            float xy = n.x * n.y, xz = n.x * n.z, yz = n.y * n.z, xw = n.x * n.w, yw = n.y * n.w, zw = n.z * n.w;
            // This rotation matrix term equals -sin(x), so it yields the X angle and shows how
            // close X is to a quarter turn.
            var m12 = 2 * (yz - xw);
            float ex, ey, ez;
            if (MathF.Abs(m12) < 0.99999f)
            {
                // Asin covers only -90..90, so an equivalent triple may come back: Euler(120, 0,
                // 0) reads as about (60, 180, 180).
                ex = MathF.Asin(-m12);
                ey = MathF.Atan2(2 * (xz + yw), 1 - 2 * (xx + yy));
                ez = MathF.Atan2(2 * (xy + zw), 1 - 2 * (xx + zz));
            }
            else
            {
                // Near X = ±90 the Y and Z turns share one axis and the usual Atan2 arguments
                // approach zero. Z is fixed at 0 and Y takes the combined turn: Euler(90, 30, 10)
                // reads as about (90, 20, 0).
                ex = m12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
                ey = MathF.Atan2(-2 * (xz - yw), 1 - 2 * (yy + zz));
                ez = 0;
            }
            return new(Normalize360(ex * Mathf.Rad2Deg), Normalize360(ey * Mathf.Rad2Deg), Normalize360(ez * Mathf.Rad2Deg));
        }
        set => this = Euler(value);
    }

    /// <summary>Maps any angle in degrees onto [0, 360).</summary>
    public static float Normalize360(float degrees)
    {
        // The remainder keeps the sign of its input: -30 stays -30 and becomes 330 below, while
        // 725 becomes 5.
        var r = degrees % 360f;
        if (r < 0) r += 360f;
        // Adding 360 to a tiny negative value can round to 360 itself; folding the top of the
        // range to 0 keeps the result below 360.
        if (r >= 359.9999f) r = 0;
        return MathF.Abs(r) < 1e-4f ? 0 : r;
    }

    public static Quaternion Normalize(Quaternion q)
    {
        var m = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);
        return m < 1e-8f ? identity : new(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public readonly Quaternion normalized => Normalize(this);

    /// <summary>
    /// Dividing the conjugate by the squared length makes this right for non-unit input too;
    /// near-zero input gives identity.
    /// </summary>
    public static Quaternion Inverse(Quaternion q)
    {
        var d = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        return d < 1e-12f ? identity : new(-q.x / d, -q.y / d, -q.z / d, q.w / d);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs treats q and -q as one rotation, and Min stops rounding from pushing Acos past 1
        // into NaN.
        var d = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        // The cutoff reports differences under roughly 0.16 degrees as 0.
        return d > 0.999999f ? 0 : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var cos = Dot(a, b);
        // Negating b keeps its rotation but selects the shorter arc.
        if (cos < 0) { b = new(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        float k0, k1;
        // For nearly equal rotations the sine below approaches zero, so plain linear weights are
        // used; this also keeps a cos above 1 away from Acos. The final Normalize restores unit
        // length.
        if (cos > 0.9995f) { k0 = 1 - t; k1 = t; }
        else
        {
            var angle = MathF.Acos(cos);
            var s = MathF.Sin(angle);
            k0 = MathF.Sin((1 - t) * angle) / s;
            k1 = MathF.Sin(t * angle) / s;
        }
        return Normalize(new(a.x * k0 + b.x * k1, a.y * k0 + b.y * k1, a.z * k0 + b.z * k1, a.w * k0 + b.w * k1));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Slerp(a, b, t);

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Rotates v without building a matrix; q must have unit length for v to keep its length.
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(q×v) + 2q×(q×v)
        var u = new Vector3(q.x, q.y, q.z);
        var t = 2f * Vector3.Cross(u, v);
        return v + q.w * t + Vector3.Cross(u, t);
    }

    /// <summary>
    /// Tolerant test for unit quaternions, in which sign counts: q and -q give -1 and compare
    /// unequal. Equals and GetHashCode use the exact components instead.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => $"({x:F4}, {y:F4}, {z:F4}, {w:F4})";
}
