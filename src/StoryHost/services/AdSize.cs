/*
 * Gives banner heights as numbers equal to their names: H_90 is 90.
 */
namespace StoryHost.Services;

/// <summary>Banner heights.</summary>
public enum AdSize
{
    H_50 = 50,
    H_90 = 90,
    H_250 = 250,
    H_280 = 280,
}
