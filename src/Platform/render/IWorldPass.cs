namespace StoryHost.Platform.Render;

/// <summary>Fills the frame's draw list with the scene's world objects, seen through the main camera, before the UI is
/// drawn over them. The engine's <see cref="IWorldPass"/> service, when one is registered.</summary>
public interface IWorldPass : IFrameDrawer
{
}
