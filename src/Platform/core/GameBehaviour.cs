using System.Collections;

namespace StoryHost.Platform.Core;

/// <summary>
/// A scripted component. The engine calls, in order: Awake (when first on an active object), OnEnable,
/// Start (before its first Update), FixedUpdate, Update, LateUpdate every frame, OnDisable, OnDestroy.
/// </summary>
public class GameBehaviour : Behaviour
{
    internal bool Awakened;
    internal bool Started;
    internal bool StartQueued;
    internal bool LiveEnabled;   // OnEnable has run and OnDisable has not since
    internal bool DestroyPending;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Whether the frame loop should call this behaviour now.</summary>
    internal bool Runs => LiveEnabled && Started && !DestroyPending;

    private protected override void OnEnabledChanged()
    {
        if (!IsAttached || !Awakened || DestroyPending) return;
        if (gameObject.activeInHierarchy) Engine.Current.Lifecycle.SyncEnabled(this);
    }

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    /// <summary>Starts a routine by method name (a parameterless method returning IEnumerator).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m?.Invoke(this, null) is IEnumerator e) return StartCoroutine(e);
        Debug.LogError($"Coroutine '{methodName}' couldn't be started: no such routine on {GetType().Name}");
        return null;
    }

    public void StopCoroutine(Coroutine? routine) { if (routine != null) Engine.Current.Routines.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) => Engine.Current.Routines.Stop(this, routine);
    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => Engine.Current.Invokes.Add(this, methodName, time, -1);
    public void InvokeRepeating(string methodName, float time, float repeatRate) => Engine.Current.Invokes.Add(this, methodName, time, repeatRate);
    public void CancelInvoke(string methodName) => Engine.Current.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Current.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => Engine.Current.Invokes.IsInvoking(this, methodName);

    public static void print(object? message) => Debug.Log(message);
}
