using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Platform.UI.Factory;

/// <summary>Builds common UI objects in one call (for tests, tools and demo content).</summary>
public static class UIFactory
{
    /// <summary>A screen canvas at the root of the active scene, hittable by the pointer; with a reference resolution it scales to match it.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", Vector2? referenceResolution = null, float matchWidthOrHeight = 0, int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (referenceResolution is { } reference)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = reference;
            scaler.matchWidthOrHeight = matchWidthOrHeight;
        }
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        canvas.sortingOrder = sortingOrder;
        canvas.Refresh();
        return canvas;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>, centred, of the given size.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 size, Vector2? anchoredPosition = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition ?? Vector2.zero;
        return rt;
    }

    /// <summary>A rectangle stretched over the whole of its parent.</summary>
    public static RectTransform CreateStretched(Transform parent, string name)
    {
        var rt = CreateRect(parent, name, Vector2.zero);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Vector2 size, Color? color = null, Sprite? sprite = null, Vector2? anchoredPosition = null)
    {
        var rt = CreateRect(parent, name, size, anchoredPosition);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color ?? Color.white;
        return image;
    }

    public static RawImage CreateRawImage(Transform parent, string name, Vector2 size, Texture? texture = null)
    {
        var rt = CreateRect(parent, name, size);
        var raw = rt.gameObject.AddComponent<RawImage>();
        raw.texture = texture;
        return raw;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize, Vector2 size, Vector2? anchoredPosition = null,
        TextAnchor alignment = TextAnchor.UpperLeft, Color? color = null)
    {
        var rt = CreateRect(parent, name, size, anchoredPosition);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Color.white;
        return label;
    }

    /// <summary>A sprite covering a whole texture, with optional nine-slice borders (left, bottom, right, top).</summary>
    public static Sprite CreateSprite(Texture2D texture, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, border);
}
