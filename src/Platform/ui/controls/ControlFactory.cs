using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Platform.UI.Controls;

/// <summary>Builds ready-made controls in one call (for tests, tools and demo content), as <see cref="UIFactory"/> does plain UI objects.</summary>
public static class ControlFactory
{
    /// <summary>A horizontal slider with a background, a stretched fill and a handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 size)
    {
        var rt = UIFactory.CreateRect(parent, name, size);
        UIFactory.CreateStretched(rt, "Background").gameObject.AddComponent<Image>().color = new Color(0.3f, 0.3f, 0.3f);
        var fillArea = UIFactory.CreateStretched(rt, "Fill Area");
        var fill = UIFactory.CreateImage(fillArea, "Fill", Vector2.zero, new Color(0.3f, 0.7f, 1f));
        var handleArea = UIFactory.CreateStretched(rt, "Handle Slide Area");
        var handle = UIFactory.CreateImage(handleArea, "Handle", new Vector2(size.y, 0), Color.white);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return slider;
    }
}
