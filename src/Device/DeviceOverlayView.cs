using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Device;

/// <summary>
/// Draws the simulated device's overlays (or its developer panel) on a canvas above everything else, from
/// <see cref="DeviceOverlayLayout"/> every frame. The window's input sends clicks to <see cref="Click"/>.
/// </summary>
public sealed class DeviceOverlayView : GameBehaviour
{
    public const string ObjectName = "SimulatedDeviceOverlay";
    public const int SortingOrder = 32000;

    private readonly List<(Image Back, Text Label)> _pool = new();
    private List<DeviceOverlayElement> _elements = new();
    private readonly List<DeviceOverlayElement> _reused = new(); // the overlay's elements, laid out again each frame

    public SimulatedDevice? Device { get; set; }

    /// <summary>Shows the developer panel instead of the overlays.</summary>
    public bool ShowDevPanel { get; set; }

    /// <summary>The elements drawn this frame, back to front.</summary>
    public IReadOnlyList<DeviceOverlayElement> Elements => _elements;

    /// <summary>The view of this engine, made with its canvas on first use.</summary>
    public static DeviceOverlayView For(SimulatedDevice device)
    {
        var go = GameObject.Find(ObjectName);
        var view = go?.GetComponent<DeviceOverlayView>();
        if (view == null)
        {
            go = new GameObject(ObjectName, typeof(RectTransform));
            KeepAcrossScenes(go);
            go.AddComponent<Canvas>().sortingOrder = SortingOrder;
            view = go.AddComponent<DeviceOverlayView>();
        }
        view.Device = device;
        return view;
    }

    public void ToggleDevPanel() => ShowDevPanel = !ShowDevPanel;

    /// <summary>A click or tap at a screen point (pixels, y up); true when the device took it, so the game does not get it.</summary>
    public bool Click(Vector2 point)
    {
        Refresh();
        return DeviceOverlayLayout.Click(_elements, point);
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (Device == null) return;
        var size = new Vector2(Screen.width, Screen.height);
        if (ShowDevPanel) _elements = DeviceDevPanelLayout.Build(Device, size);
        else DeviceOverlayLayout.Build(Device.Screen, Device.Now(), size, _elements = _reused);
        for (var i = 0; i < _elements.Count; i++) Show(Item(i), _elements[i]);
        for (var i = _elements.Count; i < _pool.Count; i++) _pool[i].Back.gameObject.SetActive(false);
    }

    private (Image Back, Text Label) Item(int i)
    {
        while (_pool.Count <= i)
        {
            var back = UIFactory.CreateImage(transform, "element", Vector2.zero);
            var rt = back.rectTransform;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
            var label = UIFactory.CreateText(back.transform, "label", "", 20, Vector2.zero, alignment: TextAnchor.MiddleCenter);
            var lt = label.rectTransform;
            lt.anchorMin = Vector2.zero;
            lt.anchorMax = Vector2.one;
            lt.sizeDelta = new Vector2(-8, -4);
            _pool.Add((back, label));
        }
        return _pool[i];
    }

    private static void Show((Image Back, Text Label) item, DeviceOverlayElement e)
    {
        item.Back.gameObject.SetActive(true);
        var rt = item.Back.rectTransform;
        rt.anchoredPosition = e.Rect.position;
        rt.sizeDelta = e.Rect.size;
        item.Back.color = e.Color;
        item.Back.enabled = e.Color.a > 0;
        var text = e.Text ?? "";
        var lines = Math.Max(1, text.Count(c => c == '\n') + 1);
        item.Label.text = text;
        item.Label.fontSize = (int)Math.Clamp(e.Rect.height / lines * 0.55f, 10, e.TextBox ? 34 : 40);
        item.Label.alignment = lines > 1 || e.TextBox ? TextAnchor.UpperLeft : TextAnchor.MiddleCenter;
        item.Label.color = e.Ink ?? (e.Color.a > 0 && e.Color.r + e.Color.g + e.Color.b > 2.4f ? Color.black : Color.white);
    }
}
