using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>Settings of the current engine's 2D physics.</summary>
public static class Physics2D
{
    private static Physics2DWorld W => Physics2DWorld.Of(Engine.Current);

    /// <summary>Acceleration of dynamic bodies, world units per second squared.</summary>
    public static Vector2 gravity { get => W.Gravity; set => W.Gravity = value; }
}
