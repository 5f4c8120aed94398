using System.Diagnostics;

namespace StoryHost.Platform.Core.Timing;

/// <summary>The wall clock, from the process's high-resolution timer.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}
