using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>Where two colliders touch, seen from the receiving one.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, float separation, Collider2D collider, Collider2D otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.collider = collider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World point of the touch.</summary>
    public Vector2 point { get; }

    /// <summary>Unit normal pointing away from the other collider, towards the receiver.</summary>
    public Vector2 normal { get; }

    /// <summary>Distance between the shapes along the normal; negative when they overlap.</summary>
    public float separation { get; }

    /// <summary>The incoming collider.</summary>
    public Collider2D collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider { get; }
}
