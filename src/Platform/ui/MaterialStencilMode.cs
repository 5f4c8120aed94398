namespace StoryHost.Platform.UI;

/// <summary>How a material uses the mask stencil.</summary>
public enum MaterialStencilMode
{
    /// <summary>Drawn inside every enclosing mask, as UI normally is.</summary>
    Normal = 0,
    /// <summary>Drawn only where the stencil does not hold the reference value: outside the masks (cut-outs).</summary>
    NotEqual = 1,
}
