using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>
/// A 2D shape on a scene object, placed by its transform. Solid colliders report touches to
/// OnCollisionEnter2D/Stay2D/Exit2D; triggers report overlaps to OnTriggerEnter2D/Stay2D/Exit2D.
/// </summary>
public abstract class Collider2D : GameBehaviour
{
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local coordinates.</summary>
    public Vector2 offset;

    internal int Order;

    /// <summary>The body on this object or the nearest parent; null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            var body = gameObject.GetComponentInParent<Rigidbody2D>();
            return body != null && body.isActiveAndEnabled ? body : null;
        }
    }

    /// <summary>The shape in world coordinates as it stands now.</summary>
    internal abstract Shape2D WorldShape();

    protected internal override void OnEnable() => Physics2DWorld.Of(Engine.Current).Add(this);

    protected internal override void OnDisable() => Physics2DWorld.Of(Engine.Current).Remove(this);
}
