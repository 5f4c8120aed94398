/*
 * Composes, chains, applies and inverts 4x4 transforms. TRS packs translation, rotation and scale
 * into one matrix, the * operator combines such matrices, and the Multiply methods carry points or
 * directions through the result. Translation sits in the last column (m03, m13, m23), which points
 * pick up and directions ignore. The operations return new values and leave their operands
 * unchanged.
 */
namespace StoryHost.Platform.Core.Numerics;

/// <summary>A 4x4 transform matrix acting on column vectors (m[row, col]).</summary>
public struct Matrix4x4
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    /// <summary>
    /// Must be asked for explicitly: default(Matrix4x4) is all zeros and collapses points to the
    /// origin.
    /// </summary>
    public static Matrix4x4 identity => new() { m00 = 1, m11 = 1, m22 = 1, m33 = 1 };

    /// <summary>
    /// Scales first, then rotates, then translates: each rotation column is multiplied by one scale
    /// component and t fills the last column. q must have unit length, as it is not normalised
    /// here. With t = (1, 0, 0), no rotation and s = (2, 2, 2), the point (1, 0, 0) maps to (3, 0,
    /// 0).
    /// </summary>
    public static Matrix4x4 TRS(Vector3 t, Quaternion q, Vector3 s)
    {
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z, xw = q.x * q.w, yw = q.y * q.w, zw = q.z * q.w;
        return new Matrix4x4
        {
            m00 = (1 - 2 * (yy + zz)) * s.x,
            m01 = 2 * (xy - zw) * s.y,
            m02 = 2 * (xz + yw) * s.z,
            m03 = t.x,
            m10 = 2 * (xy + zw) * s.x,
            m11 = (1 - 2 * (xx + zz)) * s.y,
            m12 = 2 * (yz - xw) * s.z,
            m13 = t.y,
            m20 = 2 * (xz - yw) * s.x,
            m21 = 2 * (yz + xw) * s.y,
            m22 = (1 - 2 * (xx + yy)) * s.z,
            m23 = t.z,
            m33 = 1,
        };
    }

    /// <summary>
    /// Rows of a times columns of b, so b acts on a point first and a second; a parent's transform
    /// goes on the left of its child's.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
        m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
        m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
        m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
        m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33,
    };

    /// <summary>
    /// Ignores the bottom row, so it gives the full transform only when that row is (0, 0, 0, 1),
    /// as TRS leaves it.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        var r = MultiplyPoint3x4(p);
        // Dividing by a w of 0 would give infinities or NaN, and by 1 would change nothing, so
        // both return r as it is. With w = 2, (4, 0, 0) becomes (2, 0, 0).
        return w != 0 && w != 1 ? r / w : r;
    }

    /// <summary>
    /// Scale still applies, so a unit vector may come back with another length.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public readonly Matrix4x4 inverse
    {
        get
        {
            // System.Numerics stores the transpose of this layout; invert there and transpose back.
            var n = new System.Numerics.Matrix4x4(m00, m10, m20, m30, m01, m11, m21, m31, m02, m12, m22, m32, m03, m13, m23, m33);
            // A matrix with no inverse, such as a TRS with a zero scale component, yields identity
            // instead of an exception.
            if (!System.Numerics.Matrix4x4.Invert(n, out var i)) return identity;
            return new Matrix4x4
            {
                m00 = i.M11,
                m10 = i.M12,
                m20 = i.M13,
                m30 = i.M14,
                m01 = i.M21,
                m11 = i.M22,
                m21 = i.M23,
                m31 = i.M24,
                m02 = i.M31,
                m12 = i.M32,
                m22 = i.M33,
                m32 = i.M34,
                m03 = i.M41,
                m13 = i.M42,
                m23 = i.M43,
                m33 = i.M44,
            };
        }
    }
}
