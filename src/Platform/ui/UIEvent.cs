using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI;

/// <summary>
/// A list of parameterless listeners (click and change events). Listeners added or removed while it is being
/// invoked take effect from the next invocation; one listener that throws is logged and the rest still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    // what a scene or prefab file wired ("calls"); they run before the listeners added in code
    [ContentField] internal List<PersistentCall> calls = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action call) { if (call != null) _listeners.Add(call); }
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var c in calls.ToArray())
        {
            try { c.Invoke(); }
            catch (Exception e) { Debug.LogException(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e); }
        }
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
