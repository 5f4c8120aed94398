using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>A component that exists once, lives under the surviving "Boot" object and is created on first use.</summary>
public abstract class MonoSingleton<T> : GameBehaviour where T : MonoSingleton<T>
{
    private static readonly EngineLocal<T> Instances = new(); // the registration belongs to one engine run

    /// <summary>The registered T of the current engine's run; none at first.</summary>
    protected static T? mInstance
    {
        get => Instances.Value;
        set => Instances.Value = value;
    }

    public static T Instance
    {
        get
        {
            if (Registered != null) return Registered;
            var existing = Engine.Current.Scenes.AllObjects(false).Select(g => g.GetComponent<T>()).FirstOrDefault(c => c != null);
            if (existing != null) { Register(existing); return existing; }

            var go = new GameObject(typeof(T).Name);
            var created = (T)go.AddComponent(typeof(T));
            Register(created);
            var boot = GameObject.Find("Boot");
            if (boot == null)
            {
                boot = new GameObject("Boot");
                KeepAcrossScenes(boot);
            }
            go.transform.SetParent(boot.transform, false);
            return created;
        }
    }

    private static T? Registered => mInstance is { } registered && registered != null ? registered : null;

    private static void Register(T instance) => mInstance = instance;

    protected override void Awake()
    {
        if (Registered == null) Register((T)this);
        if (transform.parent == null) KeepAcrossScenes(gameObject);
        Init();
    }

    /// <summary>Called once when the component is created.</summary>
    protected virtual void Init() { }

    /// <summary>Called by <see cref="DestroySelf"/>.</summary>
    public virtual void Dispose() { }

    public void Startup() { }

    public void DestroySelf()
    {
        Dispose();
        mInstance = null;
        Destroy(gameObject);
    }
}
