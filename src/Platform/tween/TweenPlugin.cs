/*
 * Gives generic tweening code one set of operations for each value type, so a float, a colour and
 * a rotation can be treated alike. Values are handled as a start and a change: Subtract yields the
 * change, Evaluate places a value along it, and Snap and Merge can then adjust the result.
 * TweenPlugins.For picks the implementation, and TweenPlugin<T>.Instance keeps one per type. The
 * plugins hold no state, so one instance can serve all tweens of its type.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Tween;

/// <summary>The arithmetic a tweener needs for one value type.</summary>
internal abstract class TweenPlugin<T>
{
    /// <summary>
    /// A static field of a generic class exists once per T, so the lookup runs once for each value
    /// type. For an unsupported T the exception from For surfaces as a TypeInitializationException
    /// on first use.
    /// </summary>
    public static readonly TweenPlugin<T> Instance = (TweenPlugin<T>)TweenPlugins.For(typeof(T));

    public abstract T Add(T a, T b);
    /// <summary>
    /// The counterpart of Add: Add(start, Subtract(end, start)) gives end back, up to rounding, so
    /// the argument order matters.
    /// </summary>
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T v, int times);

    /// <summary>start + change × t (t may leave 0..1 for overshooting eases).</summary>
    public abstract T Evaluate(T start, T change, float t);

    public virtual T Snap(T v) => v;

    /// <summary>Keeps only the constrained axes (or the alpha) of <paramref name="value"/>, the rest from <paramref name="current"/>.</summary>
    public virtual T Merge(T value, T current, AxisConstraint axes, bool alphaOnly) => value;

    /// <summary>Distance covered, for speed-based tweens.</summary>
    public virtual double Length(T change) => 0;

    /// <summary>The same rotation change by the shortest way on each axis.</summary>
    public virtual T Shortest(T change) => change;

    /// <summary>
    /// Brings an angle into -180..180 by dropping full turns, then going the other way round if
    /// that is shorter: 270 becomes -90, -200 becomes 160, and 540 becomes 180.
    /// </summary>
    internal static float Wrap180(float degrees)
    {
        var r = degrees % 360f;
        if (r > 180f) r -= 360f;
        else if (r < -180f) r += 360f;
        return r;
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    internal static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
}

/// <summary>The plugin of each supported value type.</summary>
internal static class TweenPlugins
{
    /// <summary>
    /// Matches the exact type, so a new value type needs both a plugin and a line here. The result
    /// is object because the plugins share no non-generic base of their own; Instance casts it
    /// back.
    /// </summary>
    public static object For(Type t)
    {
        if (t == typeof(float)) return new FloatPlugin();
        if (t == typeof(double)) return new DoublePlugin();
        if (t == typeof(int)) return new IntPlugin();
        if (t == typeof(Vector2)) return new Vector2Plugin();
        if (t == typeof(Vector3)) return new Vector3Plugin();
        if (t == typeof(Vector4)) return new Vector4Plugin();
        if (t == typeof(Color)) return new ColorPlugin();
        if (t == typeof(Quaternion)) return new QuaternionPlugin();
        throw new NotSupportedException($"no tween plugin for {t.Name}");
    }

    private sealed class FloatPlugin : TweenPlugin<float>
    {
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Scale(float v, int times) => v * times;
        public override float Evaluate(float start, float change, float t) => start + change * t;
        public override float Snap(float v) => Round(v);
        public override double Length(float change) => Math.Abs(change);
        /// <summary>
        /// Treats the float as an angle in degrees, so it only suits rotation changes.
        /// </summary>
        public override float Shortest(float change) => Wrap180(change);
    }

    private sealed class DoublePlugin : TweenPlugin<double>
    {
        public override double Add(double a, double b) => a + b;
        public override double Subtract(double a, double b) => a - b;
        public override double Scale(double v, int times) => v * times;
        public override double Evaluate(double start, double change, float t) => start + change * t;
        public override double Snap(double v) => Math.Round(v);
        public override double Length(double change) => Math.Abs(change);
    }

    private sealed class IntPlugin : TweenPlugin<int>
    {
        public override int Add(int a, int b) => a + b;
        public override int Subtract(int a, int b) => a - b;
        public override int Scale(int v, int times) => v * times;
        /// <summary>
        /// Works in double, since float can't hold every int above 16,777,216, and rounds instead
        /// of truncating: start 0, change 10, t 0.37 gives 4, not 3.
        /// </summary>
        public override int Evaluate(int start, int change, float t) => (int)Math.Round(start + (double)change * t);
        public override double Length(int change) => Math.Abs(change);
    }

    private sealed class Vector2Plugin : TweenPlugin<Vector2>
    {
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 v, int times) => v * times;
        public override Vector2 Evaluate(Vector2 start, Vector2 change, float t) => new(start.x + change.x * t, start.y + change.y * t);
        public override Vector2 Snap(Vector2 v) => new(Round(v.x), Round(v.y));
        public override double Length(Vector2 change) => change.magnitude;
        public override Vector2 Merge(Vector2 value, Vector2 current, AxisConstraint axes, bool alphaOnly)
        {
            // None means unconstrained, not "no axis". Otherwise each axis whose flag is missing
            // is taken from current: with X alone, (5, 6) over (1, 2) gives (5, 2).
            if (axes == AxisConstraint.None) return value;
            if ((axes & AxisConstraint.X) == 0) value.x = current.x;
            if ((axes & AxisConstraint.Y) == 0) value.y = current.y;
            return value;
        }
    }

    private sealed class Vector3Plugin : TweenPlugin<Vector3>
    {
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 v, int times) => v * times;
        public override Vector3 Evaluate(Vector3 start, Vector3 change, float t) =>
            new(start.x + change.x * t, start.y + change.y * t, start.z + change.z * t);
        public override Vector3 Snap(Vector3 v) => new(Round(v.x), Round(v.y), Round(v.z));
        public override double Length(Vector3 change) => change.magnitude;
        /// <summary>
        /// Each axis is wrapped on its own: (270, -200, 90) becomes (-90, 160, 90).
        /// </summary>
        public override Vector3 Shortest(Vector3 c) => new(Wrap180(c.x), Wrap180(c.y), Wrap180(c.z));
        public override Vector3 Merge(Vector3 value, Vector3 current, AxisConstraint axes, bool alphaOnly)
        {
            if (axes == AxisConstraint.None) return value;
            if ((axes & AxisConstraint.X) == 0) value.x = current.x;
            if ((axes & AxisConstraint.Y) == 0) value.y = current.y;
            if ((axes & AxisConstraint.Z) == 0) value.z = current.z;
            return value;
        }
    }

    private sealed class Vector4Plugin : TweenPlugin<Vector4>
    {
        public override Vector4 Add(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
        public override Vector4 Subtract(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
        public override Vector4 Scale(Vector4 v, int n) => new(v.x * n, v.y * n, v.z * n, v.w * n);
        public override Vector4 Evaluate(Vector4 s, Vector4 c, float t) => new(s.x + c.x * t, s.y + c.y * t, s.z + c.z * t, s.w + c.w * t);
        public override Vector4 Snap(Vector4 v) => new(Round(v.x), Round(v.y), Round(v.z), Round(v.w));
        public override double Length(Vector4 c) => Math.Sqrt(c.x * c.x + c.y * c.y + c.z * c.z + c.w * c.w);
        /// <summary>
        /// Flags can be combined: X | W keeps x and w of value and takes y and z from current.
        /// </summary>
        public override Vector4 Merge(Vector4 value, Vector4 current, AxisConstraint axes, bool alphaOnly)
        {
            if (axes == AxisConstraint.None) return value;
            if ((axes & AxisConstraint.X) == 0) value.x = current.x;
            if ((axes & AxisConstraint.Y) == 0) value.y = current.y;
            if ((axes & AxisConstraint.Z) == 0) value.z = current.z;
            if ((axes & AxisConstraint.W) == 0) value.w = current.w;
            return value;
        }
    }

    private sealed class ColorPlugin : TweenPlugin<Color>
    {
        public override Color Add(Color a, Color b) => a + b;
        public override Color Subtract(Color a, Color b) => a - b;
        public override Color Scale(Color v, int times) => v * times;
        public override Color Evaluate(Color s, Color c, float t) => new(s.r + c.r * t, s.g + c.g * t, s.b + c.b * t, s.a + c.a * t);
        /// <summary>
        /// Ignores the axes; with alphaOnly the result is current with just its alpha replaced.
        /// </summary>
        public override Color Merge(Color value, Color current, AxisConstraint axes, bool alphaOnly)
        {
            if (!alphaOnly) return value;
            current.a = value.a;
            return current;
        }
    }

    // Change is the rotation from start to end; evaluation follows the shortest arc.
    private sealed class QuaternionPlugin : TweenPlugin<Quaternion>
    {
        /// <summary>
        /// Adding a rotation is multiplying by it on the right, so the order matters: start *
        /// (inverse(start) * end) gives end.
        /// </summary>
        public override Quaternion Add(Quaternion a, Quaternion b) => a * b;
        public override Quaternion Subtract(Quaternion end, Quaternion start) => Quaternion.Inverse(start) * end;
        /// <summary>
        /// A scaled rotation change is the identity whatever times is, so adding it leaves a
        /// rotation as it was.
        /// </summary>
        public override Quaternion Scale(Quaternion v, int times) => Quaternion.identity;
        /// <summary>
        /// Turns from no rotation towards change and applies that to start: t 0 gives start, t 1
        /// gives the end, and the unclamped slerp lets an overshooting ease pass beyond it.
        /// </summary>
        public override Quaternion Evaluate(Quaternion start, Quaternion change, float t) =>
            start * Quaternion.SlerpUnclamped(Quaternion.identity, change, t);
        public override double Length(Quaternion change) => Quaternion.Angle(Quaternion.identity, change);
    }
}
