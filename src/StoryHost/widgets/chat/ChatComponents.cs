namespace StoryHost.Widgets.Chat;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ChatComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AutoText),
        typeof(CircleText),
        typeof(MessageItem),
        typeof(MsgTxtItemCtl),
        typeof(TextWaitDian),
        typeof(TypeTextComponent),
    ];
}
