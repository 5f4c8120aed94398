using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Particles;

/// <summary>One live particle, in the emitting rectangle's local space.</summary>
internal struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float spin;

    /// <summary>Share of its life gone, 0 at birth, 1 at death.</summary>
    public readonly float Progress => lifetime > 0 ? age / lifetime : 1;
}
