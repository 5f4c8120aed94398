/*
 * Reports sizes stored in its fields and measures nothing, which is why both calculate methods are
 * empty. A parent LayoutGroup reads ignoreLayout while it collects its children in horizontal
 * measuring, so a change there shows only after the next collection.
 */
using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI.Layout;

/// <summary>Overrides the layout sizes of its object (−1 leaves a size to the other elements), or takes it out of layout.</summary>
public class LayoutElement : GameBehaviour, ILayoutElement, ILayoutIgnorer
{
    [ContentField] private bool _ignoreLayout;
    [ContentField] private float _minWidth = -1;
    [ContentField] private float _minHeight = -1;
    [ContentField] private float _preferredWidth = -1;
    [ContentField] private float _preferredHeight = -1;
    [ContentField] private float _flexibleWidth = -1;
    [ContentField] private float _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports unless overridden.
    /// </summary>
    [ContentField] private int _layoutPriority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set => _ignoreLayout = value; }
    public float minWidth { get => _minWidth; set => _minWidth = value; }
    public float minHeight { get => _minHeight; set => _minHeight = value; }
    public float preferredWidth { get => _preferredWidth; set => _preferredWidth = value; }
    public float preferredHeight { get => _preferredHeight; set => _preferredHeight = value; }
    public float flexibleWidth { get => _flexibleWidth; set => _flexibleWidth = value; }
    public float flexibleHeight { get => _flexibleHeight; set => _flexibleHeight = value; }
    public int layoutPriority { get => _layoutPriority; set => _layoutPriority = value; }

    /// <summary>
    /// The layout pass measures only the controllers registered with it, and this class is not a
    /// controller; its values can be read at any time without a preceding call.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
