using StoryHost.Platform.Core;

namespace StoryHost.Platform.Media.World;

/// <summary>Gives its object's <see cref="MeshFilter"/> a width × height rectangle when it wakes (a flat surface for a picture).</summary>
public sealed class QuadShape : GameBehaviour
{
    public float width = 1;
    public float height = 1;

    protected internal override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh ??= Quad.Make(width, height);
    }
}
