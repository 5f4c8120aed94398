using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI;

/// <summary>A graphic that enclosing masks clip (stencil masks and rectangle masks) unless <see cref="maskable"/> is off.</summary>
public abstract class MaskableGraphic : Graphic
{
    [ContentField] private bool _maskable = true;

    public bool maskable
    {
        get => _maskable;
        set { if (_maskable == value) return; _maskable = value; SetMaterialDirty(); }
    }

    /// <summary>The number of enabled stencil masks above this object, up to the canvas that sorts it; 0 when not maskable.</summary>
    public int GetStencilDepth()
    {
        if (!_maskable) return 0;
        var depth = 0;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Mask>() is { } m && m.MaskEnabled()) depth++;
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c && c.isSortingCanvas) break;
        }
        return depth;
    }

    /// <summary>This graphic is the shape of an enabled mask on its own object.</summary>
    public bool isMaskingGraphic => GetComponent<Mask>() is { } m && m.MaskEnabled();

    /// <summary>The rectangle masks clipping this graphic, nearest first, up to its sorting canvas.</summary>
    public void GetRectMasks(List<RectMask2D> into)
    {
        into.Clear();
        if (!_maskable) return;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask2D>() is { enabled: true } m) into.Add(m);
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c && c.isSortingCanvas) break;
        }
    }
}
