using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Widgets.Scroll;

/// <summary>Links a vertical list and a scrollbar both ways and shows the bar only while the list overflows.</summary>
public class UIScrollbar : GameBehaviour
{
    public ScrollRect? target;
    private Scrollbar? _scrollbar;
    private float _viewCg;
    private bool? _shown;

    /// <summary>The last vertical position the view reported.</summary>
    public float viewPosition => _viewCg;

    protected override void Awake()
    {
        _scrollbar = GetComponent<Scrollbar>();
        _scrollbar?.onValueChanged.AddListener(OnBarValueChange);
        target?.onValueChanged.AddListener(OnViewValueChange);
    }

    public void OnViewValueChange(Vector2 v2)
    {
        _scrollbar?.SetValueWithoutNotify(v2.y);
        _viewCg = v2.y;
    }

    public void OnBarValueChange(float vl)
    {
        if (target?.content is not { } content) return;
        var overflow = Overflow(target);
        if (overflow > 0) content.localPosition = new Vector3(0, (1 - vl) * overflow, 0);
    }

    // The bar's own object stays active, so this keeps running while the bar is hidden.
    protected override void Update()
    {
        if (target == null) return;
        var shown = Overflow(target) > 0;
        if (shown == _shown) return;
        _shown = shown;
        foreach (var g in GetComponentsInChildren<Graphic>(true)) g.enabled = shown;
        if (_scrollbar != null) _scrollbar.interactable = shown;
    }

    private static float Overflow(ScrollRect view) =>
        view.content == null ? 0 : view.content.rect.height - view.viewRect.rect.height;
}
