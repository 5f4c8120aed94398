using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Host.Sample;

/// <summary>Limits its children to a disc (stencil) or to a rectangle (scissor) of the screen.</summary>
public sealed class SampleMask : GameBehaviour
{
    public Rect area = new(0, 0, 1, 1);
    /// <summary>true: rectangle clip; false: disc mask.</summary>
    public bool rectangle;
}
