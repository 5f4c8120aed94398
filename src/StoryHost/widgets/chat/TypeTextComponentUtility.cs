/*
 * Finds or adds the typewriter component on a label and passes the call on to it, so callers need
 * only the label.
 */
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Chat;

/// <summary>The typewriter on any label: adds the component when the label has none.</summary>
public static class TypeTextComponentUtility
{
    public static void TypeText(Text label, string text, float speed, TypeTextComponent.OnComplete onComplete)
    {
        var typer = Of(label);
        // Set before SetText, which may finish at once when there is nothing to type.
        typer.SetOnComplete(onComplete);
        typer.SetText(text, speed);
    }

    public static bool IsSkippable(Text label) => Of(label).IsSkippable();

    public static void SkipTypeText(Text label) => Of(label).SkipTypeText();

    private static TypeTextComponent Of(Text label) =>
        label.GetComponent<TypeTextComponent>() ?? label.gameObject.AddComponent<TypeTextComponent>();
}
