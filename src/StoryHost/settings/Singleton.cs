namespace StoryHost.Settings;

/// <summary>A plain object that exists once, created on first use.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? m_instance;

    public static T instance
    {
        get
        {
            if (m_instance == null)
            {
                m_instance = new T();
                m_instance.Init();
            }
            return m_instance;
        }
    }

    public virtual void Init() { }

    public abstract void Dispose();

    /// <summary>Forgets the instance without disposing it.</summary>
    public static void Release() => m_instance = null;
}
