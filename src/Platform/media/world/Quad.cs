using StoryHost.Platform.Assets;

namespace StoryHost.Platform.Media.World;

/// <summary>Ready-made meshes.</summary>
public static class Quad
{
    /// <summary>A width × height rectangle centred on the origin, the whole texture across it.</summary>
    public static Mesh Make(float width, float height)
    {
        float x = width / 2, y = height / 2;
        return new Mesh
        {
            vertices = [new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0)],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [0, 1, 2, 2, 3, 0],
        };
    }
}
