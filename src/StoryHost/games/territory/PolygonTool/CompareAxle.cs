namespace StoryHost.Games.Territory.PolygonTool;

/// <summary>Which component of a 3D cross product decides whether a ring vertex is concave.</summary>
public enum CompareAxle
{
    X = 0,
    Y = 1,
    Z = 2,
}
