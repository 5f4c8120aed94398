using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Timing;

namespace StoryHost.Platform.Core;

/// <summary>
/// One running game world: scenes, behaviours, routines and time, advanced by <see cref="RunFrame"/>, with the
/// services the program and the engine's parts register on it. The static engine facades (Time, GameObject.Find,
/// SceneManager) read <see cref="Current"/>.
/// </summary>
public sealed class Engine
{
    // Per logical flow: tests on different threads each see their own engine, and the threads and tasks a flow
    // starts see the flow's engine.
    private static readonly AsyncLocal<Engine?> _currentOfFlow = new();
    private readonly List<(double Due, Object Target)> _delayedDestroys = new();
    private readonly List<Object> _destroyQueue = new();
    // Replaced whole under the services lock, so a frame never sees a list half changed by a worker; the frame reads it
    // again at each index, so a system made during another's hook runs in the same pass.
    private IEngineSystem[] _systems = [];
    private readonly Dictionary<Type, object> _services = new();
    private double _fixedAccumulator;
    private bool _followedPause;

    public Engine(IClock? clock = null, DeviceProfile? device = null)
    {
        Time = new TimeState(clock ?? new RealClock());
        Device = device ?? DeviceProfile.Phone;
        Scenes = new SceneRegistry(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Messages = new MessageDispatcher(() => Time.realtimeSinceStartupAsDouble);
        _currentOfFlow.Value = this;
    }

    /// <summary>The engine the static facades use: in this flow, the one most recently created or run.</summary>
    public static Engine Current => _currentOfFlow.Value ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => _currentOfFlow.Value != null;

    /// <summary>The current engine, or null where none runs (the static fronts' fallback to process defaults).</summary>
    public static Engine? CurrentOrNull => _currentOfFlow.Value;

    public TimeState Time { get; }
    public DeviceProfile Device { get; set; }
    public SceneRegistry Scenes { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public MessageDispatcher Messages { get; }
    public IRenderer? Renderer { get; set; }

    /// <summary>The window the game plays in; none when headless.</summary>
    public IWindow? Window { get; set; }

    /// <summary>While set, the program holds the game paused (the developer's pause key), and the window shows this note.</summary>
    public string? PauseNote { get; set; }

    /// <summary>Folders, language and device identity; the program sets them before the first frame.</summary>
    public AppEnvironment Environment { get; set; } = new();

    /// <summary>What the game asked of the program: frame rate, background running, screen sleep, opening addresses.</summary>
    public ApplicationState App { get; } = new();

    /// <summary>The listeners of what is logged while this engine is current.</summary>
    public LogChannel Log { get; } = new(hasThread: true);

    /// <summary>The random numbers of <see cref="Random"/>; shared by the engine's threads, so used under its lock.</summary>
    internal System.Random RandomNumbers { get; set; } = new();

    /// <summary>Makes this engine's random numbers repeat from run to run.</summary>
    public void SeedRandom(int seed) => RandomNumbers = new System.Random(seed);

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>True while <see cref="RunFrame"/> is running.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Registers <paramref name="service"/> as this engine's T, in place of an earlier one.</summary>
    public T AddService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_services)
        {
            _services.TryGetValue(typeof(T), out var old);
            _services[typeof(T)] = service;
            // A replaced system stops running, unless it is still registered as another type; its successor takes its
            // place in the frame order (input before events, for one).
            var systems = _systems.ToList();
            var at = old is IEngineSystem oldSystem && !_services.ContainsValue(old) ? systems.IndexOf(oldSystem) : -1;
            if (service is IEngineSystem sys && !systems.Contains(sys))
            {
                if (at >= 0) systems[at] = sys;
                else systems.Add(sys);
            }
            else if (at >= 0) systems.RemoveAt(at);
            _systems = [.. systems];
        }
        return service;
    }

    /// <summary>This engine's T, or null when none is registered.</summary>
    public T? FindService<T>() where T : class
    {
        lock (_services) return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>This engine's T; throws when none is registered.</summary>
    public T GetService<T>() where T : class =>
        FindService<T>() ?? throw new InvalidOperationException($"the engine has no {typeof(T).Name}");

    /// <summary>This engine's T, made from the engine by <paramref name="create"/> on first use. With a static
    /// lambda, a call that finds it allocates nothing: the systems asked for every frame go this way.</summary>
    public T GetService<T>(Func<Engine, T> create) where T : class
    {
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
            return AddService(create(this));
        }
    }

    /// <summary>This engine's T, made by <paramref name="create"/> on first use.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
            return AddService(create());
        }
    }

    /// <summary>Runs one frame: messages, starts, fixed steps, updates, routines, late updates, drawing, destruction.</summary>
    public void RunFrame()
    {
        _currentOfFlow.Value = this;
        Log.TakeThread();
        InFrame = true;
        if (Time.Clock is IFrameClock fc) fc.BeginFrame();
        for (var i = 0; i < _systems.Length; i++) _systems[i].BeginFrame();
        FollowWindow();
        if (IsPaused)
        {
            // A paused game runs nothing and its game time stands still; the window still shows the last frame.
            Time.SkipFrame();
            Log.DeliverQueued();
            for (var i = 0; i < _systems.Length; i++)
                if (_systems[i] is IRunsWhilePaused device) device.WhilePaused();
            Renderer?.Render(this);
            InFrame = false;
            return;
        }
        Time.BeginFrame();
        Log.DeliverQueued();
        Messages.Deliver();

        Lifecycle.RunStarts();
        RunFixedSteps();
        // By index: a system may bring another into being during its hook (a click that starts the first tween).
        for (var i = 0; i < _systems.Length; i++) _systems[i].EarlyUpdate();
        Lifecycle.ForEachRunning(static b => b.Update());
        Invokes.Run();
        Routines.Resume(endOfFrame: false, fixedStep: false);
        for (var i = 0; i < _systems.Length; i++) _systems[i].Update();
        Lifecycle.ForEachRunning(static b => b.LateUpdate());
        for (var i = 0; i < _systems.Length; i++) _systems[i].LateUpdate();

        Renderer?.Render(this);
        Routines.Resume(endOfFrame: true, fixedStep: false);
        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Time.EndFrame();
        InFrame = false;
    }

    /// <summary>Advances a <see cref="ManualClock"/> by <paramref name="seconds"/> and runs a frame.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        if (Time.Clock is not ManualClock m) throw new InvalidOperationException("Step needs a ManualClock");
        m.Advance(seconds);
        RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each on a manual clock.</summary>
    public void Steps(int frames, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.deltaTime;
        var dt = Time.fixedDeltaTime;
        var guard = 0;
        while (_fixedAccumulator >= dt - 1e-7 && guard++ < 50)
        {
            _fixedAccumulator -= dt;
            Time.fixedTimeAsDouble += dt;
            Time.inFixedTimeStep = true;
            Lifecycle.ForEachRunning(static b => b.FixedUpdate());
            for (var i = 0; i < _systems.Length; i++) _systems[i].FixedUpdate();
            Time.inFixedTimeStep = false;
            Routines.Resume(endOfFrame: false, fixedStep: true);
        }
    }

    // A held pause, a minimised window, or one without focus unless the game runs in the background, pause the game;
    // the game's own SetPaused calls stand until one of these changes.
    private void FollowWindow()
    {
        var window = Window;
        if (window != null && window.CloseRequested) RequestQuit();
        var pause = PauseNote != null || (window != null && (window.Minimised || (!window.Focused && !App.RunInBackground)));
        if (pause == _followedPause) return;
        _followedPause = pause;
        SetPaused(pause);
    }

    /// <summary>Pauses or resumes the application, telling every behaviour.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Lifecycle.ForEachAwake(b => b.OnApplicationPause(paused));
        Lifecycle.ForEachAwake(b => b.OnApplicationFocus(!paused));
    }

    /// <summary>Ends the run after this frame; behaviours hear OnApplicationQuit once.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.ForEachAwake(static b => b.OnApplicationQuit());
    }

    internal void Destroy(Object? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0) { _delayedDestroys.Add((Time.timeAsDouble + delay, obj)); return; }
        MarkPending(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkPending(Object obj)
    {
        switch (obj)
        {
            case GameBehaviour mb: mb.DestroyPending = true; break;
            case GameObject go:
                foreach (var b in go.GetComponentsInChildren<GameBehaviour>(true)) b.DestroyPending = true;
                break;
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0) TakeDueDestroys(Time.timeAsDouble);
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // Apart, and only once one is due, so that a destroy waiting for later costs a frame no closure.
    private void TakeDueDestroys(double now)
    {
        var anyDue = false;
        for (var i = 0; i < _delayedDestroys.Count && !anyDue; i++) anyDue = _delayedDestroys[i].Due <= now;
        if (!anyDue) return;
        List<Object>? due = null;
        // One pass, in the order they were asked for: removing them one by one grows with the square of the list.
        _delayedDestroys.RemoveAll(d =>
        {
            if (d.Due > now) return false;
            (due ??= new()).Add(d.Target);
            return true;
        });
        if (due != null)
            foreach (var target in due) Destroy(target, 0);
    }

    internal void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform: Debug.LogError("Destroying the transform component is not permitted; destroy the object instead"); break;
            case Component c: DestroyComponent(c); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Again while callbacks add parts or children to the object being destroyed: those go with it.
        for (var round = 0; round < 100; round++)
        {
            var children = go.transform.Children.ToArray();
            var parts = LiveParts(go);
            if (children.Length == 0 && parts.Length == 0) break;
            foreach (var child in children) DestroyObject(child.gameObject);
            foreach (var c in parts) DestroyComponent(c);
        }
        go.transform.DetachFromParent();
        go.transform.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    // The components besides the transform not destroyed yet, copied (destroying them changes the list).
    private static Component[] LiveParts(GameObject go)
    {
        var components = go.Components;
        var count = 0;
        foreach (var c in components)
            if (c is not Transform && !c.IsDestroyed) count++;
        if (count == 0) return Array.Empty<Component>();
        var parts = new Component[count];
        var n = 0;
        foreach (var c in components)
            if (c is not Transform && !c.IsDestroyed) parts[n++] = c;
        return parts;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is GameBehaviour mb) Lifecycle.Destroyed(mb);
        c.IsDestroyed = true;
        if (c.IsAttached) c.gameObject.RemoveComponent(c);
    }
}
