/*
 * Answers size queries for a layout pass by scanning the components on a rectangle's object. The
 * axis methods send 0 to the width getters and any other value to the height getters, and these
 * all end in one priority scan. Nothing is cached, so each query reads the components' current
 * values.
 */
using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI.Layout;

/// <summary>Reads the layout sizes of a rectangle from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.minWidth, 0);
    /// <summary>
    /// Minimum and preferred are resolved in separate scans, so they can come from different
    /// elements: a minimum of 80 and a preferred width of 50 give 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.minWidth, 0), GetLayoutProperty(rect, static e => e.preferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.minHeight, 0);
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.minHeight, 0), GetLayoutProperty(rect, static e => e.preferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleHeight, 0);

    /// <summary>
    /// The value the highest-priority element with an opinion (a value of 0 or more) gives; among equal priorities
    /// the largest value. <paramref name="defaultValue"/> when none has one.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(rect, property, defaultValue, out _);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        // A null rectangle gives 0, not the caller's default, and leaves the source null.
        if (rect == null) return 0;
        var value = defaultValue;
        var priority = int.MinValue;
        foreach (var c in rect.gameObject.Components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed) continue;
            // Only a Behaviour can be disabled; other layout elements always take part.
            if (c is Behaviour { enabled: false }) continue;
            var p = e.layoutPriority;
            if (p < priority) continue;
            var v = property(e);
            // Skipping before the priority is raised keeps an element without an opinion from
            // hiding lower ones: -1 at priority 2, then 30 and 50 at priority 1, gives 50.
            if (v < 0) continue;
            if (p > priority) { value = v; priority = p; source = e; }
            else if (v > value) { value = v; source = e; }
        }
        return value;
    }
}
