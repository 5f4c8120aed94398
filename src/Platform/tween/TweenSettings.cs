/*
 * Holds the mutable defaults of one TweenManager; the fields are read when needed, so a change
 * affects later calls, and Clear(true) replaces the object, which makes a cached reference stale.
 */
namespace StoryHost.Platform.Tween;

/// <summary>The library-wide defaults; a full clear puts a fresh set in place.</summary>
internal sealed class TweenSettings
{
    public Ease defaultEaseType = Ease.OutQuad;
    public float defaultEaseOvershootOrAmplitude = 1.70158f;
    public float defaultEasePeriod;
    public bool defaultAutoKill = true;
    public AutoPlay defaultAutoPlay = AutoPlay.All;
    public LoopType defaultLoopType = LoopType.Restart;
    public bool defaultRecyclable;
    public UpdateType defaultUpdateType = UpdateType.Normal;
    public bool defaultTimeScaleIndependent;
    public float timeScale = 1f;
    /// <summary>
    /// Applied on top of timeScale for independent tweens: 2 with 0.5 gives 1.
    /// </summary>
    public float unscaledTimeScale = 1f;
    public bool useSafeMode = true;
    public LogBehaviour logBehaviour = LogBehaviour.ErrorsOnly;
    public bool initialized;
}
