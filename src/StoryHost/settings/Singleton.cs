using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>A plain object that exists once in a running game, created on first use.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private sealed class Slot
    {
        internal T? Instance;
    }

    private static readonly EngineState<Slot> Slots = new(); // the instance belongs to one engine run

    private static T? m_instance { get => Slots.Value.Instance; set => Slots.Value.Instance = value; }

    public static T instance
    {
        get
        {
            if (m_instance is { } made) return made;
            var created = new T();
            m_instance = created;
            created.Init();
            return created;
        }
    }

    public virtual void Init() { }

    public abstract void Dispose();

    /// <summary>Forgets the instance without disposing it.</summary>
    public static void Release() => m_instance = null;
}
