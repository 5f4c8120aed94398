namespace StoryHost.Games.Little;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class LittleComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AwardIcon),
        typeof(DataHpCtrl),
        typeof(FruitAwardAnim),
        typeof(LittleGameDoTween),
        typeof(NewSearchBgAV),
        typeof(NewSearchBgAVItem),
        typeof(RouletteRot),
        typeof(SearchEndView),
        typeof(SlotMov),
        typeof(Slotsslider),
        typeof(kanbanView),
        typeof(resourcesDoTween),
    ];
}
