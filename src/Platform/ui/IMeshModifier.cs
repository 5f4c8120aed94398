namespace StoryHost.Platform.UI;

/// <summary>
/// Implemented by components that change a graphic's vertices after the graphic has built them and before they are drawn
/// (for example bending a text's character quads).
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
