using System.Runtime.CompilerServices;

namespace StoryHost.Platform.Core;

/// <summary>A value each engine holds its own of, for a static front whose state belongs to one run: set and read
/// through the current engine, so two engines (two tests at once) never see each other's.</summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly ConditionalWeakTable<Engine, T> _values = new();

    /// <summary>The current engine's value; none where no engine runs or none was set.</summary>
    public T? Value
    {
        get => Engine.CurrentOrNull is { } engine && _values.TryGetValue(engine, out var v) ? v : null;
        set
        {
            if (value == null) _values.Remove(Engine.Current);
            else _values.AddOrUpdate(Engine.Current, value);
        }
    }
}
