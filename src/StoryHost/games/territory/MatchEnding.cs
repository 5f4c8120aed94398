namespace StoryHost.Games.Territory;

/// <summary>Why a territory match ended.</summary>
public enum MatchEnding
{
    /// <summary>The match is still on (or never started).</summary>
    None,
    AllBallsRemoved,
    TimeUp,
    BallReachedCutter,
}
