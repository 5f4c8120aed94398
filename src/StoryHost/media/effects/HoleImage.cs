/*
 * Draws an image through an inverted stencil test, swapping in a cached copy of the base material
 * whenever a mask encloses it.
 */
using StoryHost.Platform.UI;

namespace StoryHost.Media.Effects;

/// <summary>An image drawn only where its enclosing masks are not: the dimming overlay around a spotlight.</summary>
public sealed class HoleImage : Image
{
    private Material? _cutOut;
    private int _cutOutDepth;

    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        var depth = GetStencilDepth();
        if (depth == 0 || isMaskingGraphic) return baseMaterial;
        // The copy is kept until the depth or main texture changes, so repeated calls with the
        // same input allocate no new material.
        if (_cutOut == null || _cutOutDepth != depth || _cutOut.mainTexture != baseMaterial.mainTexture)
        {
            _cutOut = new Material(baseMaterial)
            {
                name = baseMaterial.name + " (hole)",
                stencilMode = MaterialStencilMode.NotEqual,
                stencilReference = depth,
            };
            _cutOutDepth = depth;
        }
        return _cutOut;
    }
}
