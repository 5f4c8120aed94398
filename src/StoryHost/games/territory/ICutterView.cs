using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>What the cutter shows and affects outside its geometry: the trail, the masks and the balls.</summary>
public interface ICutterView
{
    /// <summary>Starts a new line piece at the given point.</summary>
    void StartLine(Vector2 start);

    /// <summary>Stretches the current line piece to the given point.</summary>
    void StretchLine(Vector2 end);

    /// <summary>Removes every line piece of the current path.</summary>
    void ClearLines();

    /// <summary>Creates the mask of a claimed outline; false when no mesh could be built (the mask is gone then).</summary>
    bool BuildMask(List<Vector2> outline);

    /// <summary>Removes the active balls that a claim of the outline takes (<see cref="FieldGeometry.CatchesBall"/>).</summary>
    void RemoveCaughtBalls(List<Vector2> outline);
}
