namespace StoryHost.Games.Territory;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class TerritoryComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(BoxMove),
        typeof(PolygonUIMesh),
        typeof(TerritoryExit),
        typeof(TerritoryResult),
        typeof(TerritoryTexts),
        typeof(endGame),
        typeof(mash),
        typeof(startGame),
    ];
}
