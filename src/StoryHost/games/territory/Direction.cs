/*
 * Gives four headings and a pause fixed numbers; an unset value reads as up, not pause.
 */
namespace StoryHost.Games.Territory;

/// <summary>The cutter's motion.</summary>
public enum Direction
{
    up = 0,
    down = 1,
    left = 2,
    right = 3,
    pause = 4,
}
