/*
 * Builds the UI objects that DevConsole and DeviceMenu are drawn with, entirely from code.
 * OverlayCanvas makes the root, Rect hangs a named child under a parent, and Panel or Label adds
 * one graphic to such a rectangle; Button chains all three. Nothing is remembered here but the
 * shared colours, so callers keep the references they need. SetLabel and SetOn later reach into a
 * button through the structure Button gave it.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.DevTools;

/// <summary>The few pieces the console is drawn with: anchored rectangles, flat panels, labels and buttons.</summary>
internal static class ConsoleWidgets
{
    public static readonly Color Window = new(0.07f, 0.07f, 0.11f, 1f);
    public static readonly Color Bar = new(0.13f, 0.13f, 0.19f, 1f);
    /// <summary>
    /// The colour of a button that is off, KeyOn being its partner. Button starts with Key, so a
    /// new button reads as off until SetOn says otherwise.
    /// </summary>
    public static readonly Color Key = new(0.22f, 0.23f, 0.32f, 1f);
    public static readonly Color KeyOn = new(0.32f, 0.42f, 0.85f, 1f);
    public static readonly Color Selected = new(0.25f, 0.30f, 0.55f, 0.9f);
    public static readonly Color Ink = new(0.90f, 0.91f, 0.95f, 1f);
    public static readonly Color Faint = new(0.62f, 0.64f, 0.72f, 1f);

    /// <summary>A canvas of its own under <paramref name="parent"/>, drawn over the game at <paramref name="sortingOrder"/>,
    /// scaled like the phone's screens.</summary>
    public static Transform OverlayCanvas(Transform parent, string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Insets and font sizes given to the helpers below are in units of this portrait
        // reference, not in screen pixels.
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        canvas.Refresh();
        return go.transform;
    }

    /// <summary>A rectangle between anchors, inset by left, bottom, right, top.</summary>
    public static RectTransform Rect(Transform parent, string name, float x0, float y0, float x1, float y1,
        float l = 0, float b = 0, float r = 0, float t = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = new Vector2(x0, y0);
        rt.anchorMax = new Vector2(x1, y1);
        rt.offsetMin = new Vector2(l, b);
        // Right and top are negated so that a positive inset shrinks the rectangle on every side.
        // With both y anchors at 1, b = -92 and t = 0 give offsets of -92 and 0: a strip 92 high
        // under the parent's top edge.
        rt.offsetMax = new Vector2(-r, -t);
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Truncate;
        // Keeps the caption from catching the pointer, so a press on it reaches the button's
        // image.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A flat button named <paramref name="name"/> with a centred label (its child "Label").</summary>
    public static Button Button(Transform parent, string name, string text, Action onClick, float x0, float y0, float x1, float y1,
        float l = 4, float b = 4, float r = 4, float t = 4, int size = 28)
    {
        var rt = Rect(parent, name, x0, y0, x1, y1, l, b, r, t);
        var image = Panel(rt, Key);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        Label(Rect(rt, "Label", 0, 0, 1, 1, 8, 0, 8, 0), text, size, Ink, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>
    /// Needs the child name that Button gives its caption; a button without that child throws here.
    /// </summary>
    public static void SetLabel(Button button, string text) => button.transform.Find("Label")!.GetComponent<Text>()!.text = text;

    /// <summary>
    /// The cast holds for buttons made by Button, whose target graphic is their Panel image.
    /// </summary>
    public static void SetOn(Button button, bool on) => ((Image)button.targetGraphic!).color = on ? KeyOn : Key;
}
