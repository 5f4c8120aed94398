using System.Diagnostics;

namespace StoryHost.Script;

/// <summary>Times each call from native code into Lua, outermost call first, so a script that runs away can be
/// stopped by the environment's count hook. It measures wall time, not game time: a stepped clock stands still
/// while a script spins.</summary>
internal sealed class CallWatchdog
{
    /// <summary>How many Lua instructions run between two looks at the time.</summary>
    public const int InstructionsPerCheck = 100_000;

    int _depth;
    long _startedAt;

    /// <summary>The longest one call may run; zero or less lets it run for ever.</summary>
    public TimeSpan Limit = LuaEnv.DefaultCallTimeLimit;

    public void Enter()
    {
        if (_depth++ == 0) _startedAt = Stopwatch.GetTimestamp();
    }

    public void Exit() => _depth--;

    public bool Overdue => _depth > 0 && Limit > TimeSpan.Zero && Stopwatch.GetElapsedTime(_startedAt) > Limit;
}
