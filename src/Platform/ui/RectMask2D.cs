using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>
/// Clips its subtree to its rectangle (shrunk by <see cref="padding"/>) with the scissor, so it needs no stencil;
/// graphics wholly outside are not drawn. Pointer hits outside the rectangle are refused.
/// </summary>
public class RectMask2D : GameBehaviour, ICanvasRaycastFilter
{
    /// <summary>Insets of the clip rectangle: left, bottom, right, top, in local units.</summary>
    public Vector4 padding;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The clip rectangle in the rectangle's local space.</summary>
    public Rect localClipRect
    {
        get
        {
            var r = rectTransform.rect;
            return Rect.MinMaxRect(r.xMin + padding.x, r.yMin + padding.y, r.xMax - padding.z, r.yMax - padding.w);
        }
    }

    /// <summary>The clip rectangle in screen pixels (the bounds of its corners).</summary>
    public Rect GetScreenClipRect(Canvas? canvas)
    {
        var r = localClipRect;
        var m = transform.localToWorldMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector3> corners = stackalloc Vector3[4]
        {
            new(r.xMin, r.yMin, 0), new(r.xMin, r.yMax, 0), new(r.xMax, r.yMax, 0), new(r.xMax, r.yMin, 0),
        };
        foreach (var c in corners)
        {
            var p = m.MultiplyPoint3x4(c);
            if (canvas != null) p = canvas.WorldToScreen(p);
            minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
            minY = MathF.Min(minY, p.y); maxY = MathF.Max(maxY, p.y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        return localClipRect.Contains(local);
    }
}
