namespace StoryHost.Platform.Core.Timing;

/// <summary>A clock that moves a fixed step each time the engine starts a frame (for `--fixed-dt`).</summary>
public sealed class SteppedClock : IClock, IFrameClock
{
    public SteppedClock(double step) => Step = step;
    public double Step { get; }
    public double Now { get; private set; }
    public void BeginFrame() => Now += Step;
}
