using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;

namespace StoryHost.Script;

/// <summary>Runs one Lua module as the behaviour of its scene object: the module gets a table of its own (reading
/// globals through it) holding "self" and the injected objects, and receives the object's lifecycle calls.</summary>
public class LuaBehaviour : GameBehaviour
{
    /// <summary>Module name, such as "mainScene".</summary>
    public new string name = "";
    public TextAsset? luaScript;
    public Injection[] injections = [];

    private sealed class Housekeeping
    {
        internal float LastTime;
    }

    private static readonly EngineState<Housekeeping> Housekeepings = new();

    /// <summary>Game time of the last housekeeping call, shared by all behaviours of one running game.</summary>
    public static float lastGCTime { get => Housekeepings.Value.LastTime; set => Housekeepings.Value.LastTime = value; }
    public const float GCInterval = 1.0f;

    [NonSerialized] Action? luaStart, luaUpdate, luaLateUpdate, luaFixedUpdate, luaOnDestroy, luaOnEnable, luaOnDisable;
    [NonSerialized] LuaTable? scriptEnv;

    /// <summary>The module's own table; null until the first successful preparation.</summary>
    internal LuaTable? ScriptEnv => scriptEnv;

    /// <summary>(Re)starts the behaviour with module luapath; with none, the attached text or the module named by name.</summary>
    public void Init(string? luapath)
    {
        var env = ScriptHost.Current.Env;
        ClearCallbacks();
        if (!string.IsNullOrEmpty(luapath))
        {
            name = luapath;
            Prepare(env);
            Run(env, ScriptHost.Current.Load(name, out var chunkName), chunkName);
        }
        else if (luaScript != null)
        {
            name = luaScript.name;
            Prepare(env);
            Run(env, luaScript.bytes, name + ".lua.txt");
        }
        else
        {
            Prepare(env);
            Run(env, ScriptHost.Current.Load(name, out var chunkName), chunkName);
        }
        Bind();
    }

    void Prepare(LuaEnv env)
    {
        var table = env.NewTable();
        using (var meta = env.NewTable())
        {
            meta.Set("__index", env.Global);
            table.SetMetaTable(meta);
        }
        table.Set("self", this);
        foreach (var injection in injections)
            if (injection != null) table.Set(injection.name, injection.value);
        scriptEnv?.Dispose();
        scriptEnv = table;
    }

    void Run(LuaEnv env, byte[]? code, string chunkName)
    {
        if (code == null) throw new LuaScriptException($"module '{name}' not found");
        env.DoString(code, chunkName, scriptEnv);
    }

    void Bind()
    {
        var t = scriptEnv!;
        var awake = t.GetAction("awake");
        luaStart = t.GetAction("start");
        luaUpdate = t.GetAction("update");
        luaLateUpdate = t.GetAction("lateupdate");
        luaFixedUpdate = t.GetAction("fixedupdate");
        luaOnDestroy = t.GetAction("ondestroy");
        luaOnEnable = t.GetAction("enable");
        luaOnDisable = t.GetAction("disable");
        awake?.Invoke();
    }

    void ClearCallbacks() =>
        luaStart = luaUpdate = luaLateUpdate = luaFixedUpdate = luaOnDestroy = luaOnEnable = luaOnDisable = null;

    protected override void Awake() => Init(null);

    protected override void OnEnable() => luaOnEnable?.Invoke();

    protected override void Start()
    {
        luaStart?.Invoke();
        if (name == "mainScene") ScriptHost.Current.MainSceneStarted?.Invoke();
    }

    protected override void Update()
    {
        luaUpdate?.Invoke();
        var now = Time.time;
        if (now - lastGCTime > GCInterval)
        {
            ScriptHost.Current.Env.Tick();
            lastGCTime = now;
        }
    }

    protected override void LateUpdate() => luaLateUpdate?.Invoke();

    protected override void FixedUpdate() => luaFixedUpdate?.Invoke();

    protected override void OnDisable() => luaOnDisable?.Invoke();

    protected override void OnDestroy()
    {
        try
        {
            luaOnDestroy?.Invoke();
        }
        finally
        {
            injections = [];
            ClearCallbacks();
        }
    }
}
