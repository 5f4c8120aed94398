using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Events;
using StoryHost.Widgets.Chat;
using StoryHost.Widgets.Controls;
using StoryHost.Widgets.Pictures;
using StoryHost.Widgets.Scroll;

namespace StoryHost.Widgets;

/// <summary>The story widgets as scripts see them (the video view and the scene picture are the media's): the exported components, the engine UI types the chat screens are
/// built from, the callback types they take, and the members of the classes that show only some.</summary>
public static class WidgetExports
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(MessageItem), typeof(PageView), typeof(AutoFocusHorizontal), typeof(ScrollLayoutCtrl),
        typeof(BottomBtnMgr), typeof(ToggleNode), typeof(UIGray), typeof(UIHover),
        typeof(HeadImage), typeof(PhotoImage), typeof(FullPhoto), typeof(RankItem),
        // the story's typewriter lines (the little games reach it through their own helper)
        typeof(TypeTextComponentUtility),
        // engine UI of the chat screens
        typeof(ScrollRect), typeof(ScrollRect.MovementType), typeof(Scrollbar), typeof(PointerEventData), typeof(BaseEventData),
        typeof(EventTrigger), typeof(List<Platform.Core.GameObject>),
    ];

    public static IReadOnlyList<Type> Callbacks { get; } = [typeof(AutoFocusHorizontal.OnChange), typeof(TypeTextComponent.OnComplete)];

    public static string[] MessageItemMembers { get; } = ["SetText", "SetUITextThatHasEmoji", "textAsset", "text", "npcName", "bg", "headImage"];

    public static string[] PageViewMembers { get; } =
        ["InitPageEnd", "pageTo", "OnBeginDrag", "OnEndDrag", "OnPageChanged", "smooting", "sensitivity", "listPot", "nextBtn", "upBtn", "WidthVu"];

    public static string[] AutoFocusHorizontalMembers { get; } = ["CalcPosition", "OnBeginDrag", "OnEndDrag", "onChangeEvent"];
}
