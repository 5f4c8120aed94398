using StoryHost.Platform.Core;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Layout;

namespace StoryHost.Widgets.Chat;

/// <summary>Caps a chat bubble's label at 460 units wide, so longer texts wrap inside it.</summary>
public class MsgTxtItemCtl : GameBehaviour
{
    public const float MaxWidth = 460;

    public ContentSizeFitter? textCsf;
    public RectTransform? selfRct;
    private bool _initEnd;

    protected override void Start()
    {
        textCsf ??= GetComponent<ContentSizeFitter>();
        selfRct ??= transform as RectTransform;
        if (textCsf != null) textCsf.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        _initEnd = false;
        Cap();
    }

    // The preferred width is known only after a layout pass, so the test runs again until it has capped once.
    protected override void Update()
    {
        if (!_initEnd) Cap();
    }

    private void Cap()
    {
        if (selfRct == null || selfRct.rect.width <= MaxWidth) return;
        if (textCsf != null) textCsf.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        selfRct.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, MaxWidth);
        _initEnd = true;
    }
}
