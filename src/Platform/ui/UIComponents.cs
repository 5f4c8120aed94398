namespace StoryHost.Platform.UI;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class UIComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Canvas),
        typeof(CanvasGroup),
        typeof(CanvasRenderer),
        typeof(CanvasScaler),
        typeof(Image),
        typeof(Mask),
        typeof(RawImage),
        typeof(RectMask2D),
        typeof(RectTransform),
        typeof(Text),
        typeof(UIMeshGraphic),
    ];
}
