namespace StoryHost.Services;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ServicesComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(CMSDKHelp),
        typeof(CorvaneMobileManger),
        typeof(CorvaneMobileServicesManger),
        typeof(OrderAndroid),
    ];
}
