using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>A touch between two solid colliders, as told to one of them: <see cref="collider"/> is the other one.</summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _contacts;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, ContactPoint2D[] contacts)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        _contacts = contacts;
        rigidbody = collider.attachedRigidbody;
        otherRigidbody = otherCollider.attachedRigidbody;
        relativeVelocity = (otherRigidbody?.velocity ?? Vector2.zero) - (rigidbody?.velocity ?? Vector2.zero);
    }

    /// <summary>The incoming collider.</summary>
    public Collider2D collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider { get; }

    public Rigidbody2D? rigidbody { get; }
    public Rigidbody2D? otherRigidbody { get; }
    /// <summary>The receiver's velocity relative to the incoming body.</summary>
    public Vector2 relativeVelocity { get; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    public int contactCount => _contacts.Length;
    public ContactPoint2D[] contacts => (ContactPoint2D[])_contacts.Clone();
    public ContactPoint2D GetContact(int index) => _contacts[index];
}
