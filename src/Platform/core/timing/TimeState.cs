/*
 * Turns clock readings into per-frame times. BeginFrame measures the span since the last reading,
 * caps and scales it, and adds it to the running totals; EndFrame then counts the frame, so
 * frameCount is still 0 during the first. SkipFrame moves only the reference reading. Deltas and
 * their totals hold until the next BeginFrame, while the realtime properties read the clock on
 * each access.
 */
namespace StoryHost.Platform.Core.Timing;

/// <summary>The engine's time values for the current frame, advanced once per frame from the clock.</summary>
public sealed class TimeState
{
    private readonly IClock _clock;
    private readonly double _startedAt;
    private double _lastFrameAt;

    internal TimeState(IClock clock)
    {
        _clock = clock;
        // One shared reading, so the first delta runs from construction, not from the clock's
        // zero.
        _startedAt = _lastFrameAt = clock.Now;
    }

    public IClock Clock => _clock;
    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>
    /// Summed as a double so that small deltas still register once the total is large; time is a
    /// narrowed copy.
    /// </summary>
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public double fixedTimeAsDouble { get; internal set; }
    public int frameCount { get; private set; }
    public bool inFixedTimeStep { get; internal set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedTime => (float)fixedTimeAsDouble;
    public double realtimeSinceStartupAsDouble => _clock.Now - _startedAt;
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    internal void BeginFrame()
    {
        var now = _clock.Now;
        // A clock that steps back gives 0, not a negative delta.
        var raw = Math.Max(0, now - _lastFrameAt);
        _lastFrameAt = now;
        // The cap limits unscaled time too: a 2 s stall at the defaults adds about 0.333 s, and at
        // timeScale 0.5 game time gains about 0.167 s.
        unscaledDeltaTime = (float)Math.Min(raw, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTimeAsDouble += unscaledDeltaTime;
        timeAsDouble += deltaTime;
    }

    internal void EndFrame() => frameCount++;

    /// <summary>Lets a frame pass without game time (while paused): the next frame measures from now.</summary>
    internal void SkipFrame() => _lastFrameAt = _clock.Now;
}
