using StoryHost.Platform.Assets;

namespace StoryHost.Platform.Media.World;

/// <summary>Draws a mesh that something deforms from frame to frame (a character's drawable); it holds the mesh itself.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;

    public override Mesh? DrawnMesh => sharedMesh;
}
