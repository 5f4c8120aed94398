namespace StoryHost.Platform.Core.Numerics;

/// <summary>A 2D ray from an origin along a direction.</summary>
public struct Ray2D
{
    public Vector2 origin;
    private Vector2 _direction;

    public Ray2D(Vector2 origin, Vector2 direction) { this.origin = origin; _direction = direction.normalized; }

    public Vector2 direction { readonly get => _direction; set => _direction = value.normalized; }
    public readonly Vector2 GetPoint(float distance) => origin + _direction * distance;
}
