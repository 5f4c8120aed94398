using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Events;

/// <summary>
/// Makes the graphics of its canvas hittable: a graphic is hit when it is a raycast target, drawn, its rectangle holds
/// the point, and the masks, groups and raycast filters above it accept the point. Nested canvases without a raycaster
/// of their own are served by this one. Results carry the drawing position as depth, so the top-most sorts first.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Graphics turned away from the viewer (a half turn about x or y) are not hit.</summary>
    public bool ignoreReversedGraphics = true;

    private Canvas? _canvas;

    public Canvas? canvas => _canvas != null && !_canvas.IsDestroyed ? _canvas : _canvas = GetComponent<Canvas>();

    public override Camera? eventCamera => canvas?.eventCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var own = canvas;
        if (own == null || !own.isActiveAndEnabled) return;
        var system = eventData.eventSystem ?? EventSystem.For(Engine.Current);
        var graphics = system.DrawnGraphics();
        var camera = eventCamera;
        var point = eventData.position;
        var screenSpace = own.rootCanvas.renderMode != RenderMode.WorldSpace;
        var found = 0;
        // Top-most first: the drawn list runs bottom to top.
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.raycastTarget || g.IsDestroyed) continue;
            if (screenSpace && !MayContain(g, point)) continue;
            if (ignoreReversedGraphics && IsReversed(g, camera)) continue;
            if (!g.IsRaycastHit(point, camera)) continue;
            if (OwnerOf(g) != this) continue;
            resultAppendList.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = this,
                depth = i,
                index = found++,
                sortingOrder = own.sortingOrder,
                screenPosition = point,
                worldPosition = g.transform.position,
                worldNormal = g.transform.forward * -1,
            });
        }
    }

    /// <summary>The raycaster that serves <paramref name="g"/>: the one on the nearest enabled canvas above it that has one.</summary>
    internal static GraphicRaycaster? OwnerOf(Graphic g)
    {
        for (Transform? t = g.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Canvas>() is not { enabled: true }) continue;
            if (go.GetComponent<GraphicRaycaster>() is { enabled: true } r) return r;
        }
        return null;
    }

    // On a screen canvas world units are screen pixels: a point outside the bounds of the rectangle's corners
    // cannot hit, and that is cheaper to see than the exact test.
    private static bool MayContain(Graphic g, Vector2 point)
    {
        if (g.transform is not RectTransform rt) return false;
        var r = rt.rect;
        var pad = g.raycastPadding;
        var xMin = r.xMin + MathF.Min(pad.x, 0);
        var yMin = r.yMin + MathF.Min(pad.y, 0);
        var xMax = r.xMax - MathF.Min(pad.z, 0);
        var yMax = r.yMax - MathF.Min(pad.w, 0);
        var m = rt.localToWorldMatrix;
        var a = m.MultiplyPoint3x4(new Vector3(xMin, yMin, 0));
        var b = m.MultiplyPoint3x4(new Vector3(xMin, yMax, 0));
        var c = m.MultiplyPoint3x4(new Vector3(xMax, yMax, 0));
        var d = m.MultiplyPoint3x4(new Vector3(xMax, yMin, 0));
        const float slack = 0.5f;
        return point.x >= MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)) - slack
            && point.x <= MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)) + slack
            && point.y >= MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)) - slack
            && point.y <= MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)) + slack;
    }

    private static bool IsReversed(Graphic g, Camera? camera)
    {
        var facing = g.transform.rotation * Vector3.forward;
        var view = camera != null ? camera.transform.forward : Vector3.forward;
        return Vector3.Dot(facing, view) <= 0;
    }
}
