namespace StoryHost.Platform.Physics2D;

/// <summary>How a body moves: under forces, only by its own velocity, or not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
