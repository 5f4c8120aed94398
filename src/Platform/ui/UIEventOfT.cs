using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI;

/// <summary>A list of listeners taking one value (a slider's new value, a scroll position), invoked like <see cref="UIEvent"/>.</summary>
public class UIEvent<T0>
{
    private readonly List<Action<T0>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T0> call) { if (call != null) _listeners.Add(call); }
    public void RemoveListener(Action<T0> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T0 value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
