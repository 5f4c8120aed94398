/*
 * Resizes the object's own rectangle to a size that LayoutUtility reports for it, one axis per
 * call. Within a layout pass the horizontal call comes before the vertical measuring, so the
 * height can follow the new width.
 */
using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI.Layout;

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements report, per axis.</summary>
public class ContentSizeFitter : GameBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [ContentField] private FitMode _horizontalFit = FitMode.Unconstrained;
    [ContentField] private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit { get => _horizontalFit; set => _horizontalFit = value; }
    public FitMode verticalFit { get => _verticalFit; set => _verticalFit = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        // With a minimum of 80 and a preferred size of 120, MinSize gives 80 and PreferredSize
        // gives 120, whatever the size was before.
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained) return; // the size is left as it is
        var rt = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast needs RectTransform.Axis to number the axes as here: 0 horizontal, 1 vertical.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected internal override void OnEnable() => UISystem.For(Engine.Current).Register(this);
    protected internal override void OnDisable() => UISystem.For(Engine.Current).Unregister(this);
}
