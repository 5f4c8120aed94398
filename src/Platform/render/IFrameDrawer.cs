using StoryHost.Platform.Core;

namespace StoryHost.Platform.Render;

/// <summary>Fills the frame's draw list from the loaded scenes (the UI's canvases implement it).</summary>
public interface IFrameDrawer
{
    void Fill(Engine engine, DrawList list);
}
