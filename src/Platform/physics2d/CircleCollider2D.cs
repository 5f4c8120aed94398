namespace StoryHost.Platform.Physics2D;

/// <summary>A circle; its radius grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override Shape2D WorldShape()
    {
        var s = transform.lossyScale;
        var r = radius * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.y));
        return Shape2D.Circle(transform.TransformPoint(offset), r);
    }
}
