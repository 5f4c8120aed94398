using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>
/// Conversions between screen points (pixels, y up) and rectangles. Screen-space canvases are laid out in screen
/// pixels, so for them the camera is not needed and is ignored; world-space canvases project through it.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's plane under the screen point; false when the plane is edge-on to the view.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.zero;
        var ray = ScreenPointToRay(UsesCamera(rect, cam) ? cam : null, screenPoint);
        var normal = rect.rotation * Vector3.back;
        var denom = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var t = Vector3.Dot(rect.position - ray.origin, normal) / denom;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (pivot at the origin); false when it cannot be mapped.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        RectangleContainsScreenPoint(rect, screenPoint, null, default);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) =>
        RectangleContainsScreenPoint(rect, screenPoint, cam, default);

    /// <summary>Whether the screen point falls in the rectangle grown by −offset (left, bottom, right, top).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam, Vector4 offset)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p)) return false;
        var r = rect.rect;
        return p.x >= r.xMin + offset.x && p.x <= r.xMax - offset.z && p.y >= r.yMin + offset.y && p.y <= r.yMax - offset.w;
    }

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.x, worldPoint.y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }

    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPoint)
    {
        if (cam != null) return cam.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0));
        return new Ray(new Vector3(screenPoint.x, screenPoint.y, -100f), Vector3.forward);
    }

    /// <summary>The screen point rounded to whole pixels (UI drawing is not snapped here; kept for callers).</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform elementTransform, Canvas canvas) =>
        new(MathF.Round(point.x), MathF.Round(point.y));

    // Screen canvases are drawn in pixels: a camera would only distort the mapping.
    private static bool UsesCamera(RectTransform rect, Camera? cam)
    {
        if (cam == null) return false;
        var canvas = rect.gameObject.GetComponentInParent<Canvas>();
        return canvas == null || canvas.rootCanvas.renderMode == RenderMode.WorldSpace;
    }
}
