using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>
/// A 2D body: gathers the colliders on its object and below it and moves its object by its velocity each
/// fixed step. Contacts are reported, never resolved: nothing pushes a body out of another.
/// </summary>
public sealed class Rigidbody2D : GameBehaviour
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    /// <summary>World units per second.</summary>
    public Vector2 velocity;

    /// <summary>Multiplies <see cref="Physics2D.gravity"/> for a dynamic body.</summary>
    public float gravityScale = 1;

    /// <summary>A body that is not simulated moves not and touches nothing.</summary>
    public bool simulated = true;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 position
    {
        get => transform.position;
        set => transform.position = new Vector3(value.x, value.y, transform.position.z);
    }

    protected internal override void OnEnable() => Physics2DWorld.Of(Engine.Current).Add(this);

    protected internal override void OnDisable() => Physics2DWorld.Of(Engine.Current).Remove(this);

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (!simulated || bodyType == RigidbodyType2D.Static) return;
        if (bodyType == RigidbodyType2D.Dynamic) velocity += gravity * gravityScale * dt;
        if (velocity != Vector2.zero) position += velocity * dt;
    }
}
