using StoryHost.Platform.Core;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Widgets.Controls;

/// <summary>Moves a progress slider to a new value over time; a full bar runs out, resets and reports.</summary>
public class SlideCtrl : GameBehaviour
{
    /// <summary>Seconds for a full sweep.</summary>
    public float speed;
    public Slider? selfSlider;

    [ContentCall]
    public void OnChangeSliderValue(float vl, Action? cpCb)
    {
        selfSlider ??= GetComponent<Slider>();
        if (selfSlider == null)
        {
            Debug.LogError("Slider组件不存在---");
            return;
        }
        var slider = selfSlider;
        if (vl >= 1)
            slider.TweenValue(1, speed).OnComplete(() =>
            {
                slider.value = 0;
                cpCb?.Invoke();
            });
        else if (vl <= 0.01f) slider.value = vl;
        else slider.TweenValue(vl, speed * vl);
    }
}
