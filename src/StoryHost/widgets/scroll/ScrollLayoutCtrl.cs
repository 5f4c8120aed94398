using StoryHost.Platform.Core;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Layout;

namespace StoryHost.Widgets.Scroll;

/// <summary>Lays a list out again at once and puts the view back at a chosen vertical place.</summary>
public class ScrollLayoutCtrl : GameBehaviour
{
    /// <summary>The vertical position to restore.</summary>
    public float initPot;
    public RectTransform? viewCont;

    public void UpdateView()
    {
        var view = GetComponent<ScrollRect>();
        viewCont ??= view?.content;
        if (viewCont != null)
        {
            for (var i = 0; i < viewCont.childCount; i++)
                if (viewCont.GetChild(i) is RectTransform child) LayoutRebuilder.ForceRebuildLayoutImmediate(child);
            LayoutRebuilder.ForceRebuildLayoutImmediate(viewCont);
        }
        if (view != null) view.verticalNormalizedPosition = initPot;
    }
}
