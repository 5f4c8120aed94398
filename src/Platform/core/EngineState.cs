using System.Runtime.CompilerServices;

namespace StoryHost.Platform.Core;

/// <summary>The state record behind a static front whose values belong to one running game: each engine gets its own,
/// made on first use, so two games in one process (two tests at once) never see each other's. Where no engine runs
/// (a command-line tool) the process keeps one of its own.</summary>
public sealed class EngineState<T> where T : class, new()
{
    private readonly ConditionalWeakTable<Engine, T> _values = new();
    private T _process = new();

    /// <summary>The current engine's record, or the process's where no engine runs.</summary>
    public T Value => Engine.CurrentOrNull is { } engine ? _values.GetValue(engine, static _ => new T()) : _process;

    /// <summary>Starts the current engine (or the process) over with a fresh record.</summary>
    public void Reset()
    {
        if (Engine.CurrentOrNull is { } engine) _values.AddOrUpdate(engine, new T());
        else _process = new T();
    }
}
