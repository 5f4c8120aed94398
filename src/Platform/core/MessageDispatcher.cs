using System.Collections.Concurrent;
using System.Reflection;

namespace StoryHost.Platform.Core;

/// <summary>Calls methods by name on an object's behaviours, and carries messages from any thread to named objects.</summary>
public sealed class MessageDispatcher
{
    private readonly record struct Message(string ObjectName, string Method, string? Text, double DueAt);

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?[]> _methods = new();
    private readonly ConcurrentQueue<Message> _queue = new();
    private readonly List<Message> _waiting = new(); // main thread only
    private readonly Func<double> _now;

    internal MessageDispatcher(Func<double> now) => _now = now;

    /// <summary>Queues a message for the active object named <paramref name="objectName"/>; safe from any thread.</summary>
    public void Post(string objectName, string method, string? text) => _queue.Enqueue(new Message(objectName, method, text, 0));

    /// <summary>Queues a message that is delivered once <paramref name="delaySeconds"/> of real time have passed.</summary>
    public void Post(string objectName, string method, string? text, double delaySeconds) =>
        _queue.Enqueue(new Message(objectName, method, text, delaySeconds > 0 ? _now() + delaySeconds : 0));

    /// <summary>Delivers every queued message that is due, in the order they were posted.</summary>
    internal void Deliver()
    {
        var n = _queue.Count; // messages posted while delivering wait for the next frame
        while (n-- > 0 && _queue.TryDequeue(out var queued)) _waiting.Add(queued);
        if (_waiting.Count == 0) return;
        var now = _now();
        // A message waiting for later costs a frame nothing.
        var anyDue = false;
        for (var i = 0; i < _waiting.Count && !anyDue; i++) anyDue = _waiting[i].DueAt <= now;
        if (anyDue) DeliverDue(now);
    }

    // Apart, so that the closure over the due list is made only on a frame that has some.
    private void DeliverDue(double now)
    {
        var due = new List<Message>();
        _waiting.RemoveAll(m =>
        {
            if (m.DueAt > now) return false;
            due.Add(m);
            return true;
        });
        foreach (var m in due)
        {
            var target = GameObject.Find(m.ObjectName);
            if (target == null)
            {
                Debug.LogWarning($"SendMessage: object '{m.ObjectName}' not found for {m.Method}");
                continue;
            }
            if (!Invoke(target, m.Method, m.Text))
                Debug.LogWarning($"SendMessage {m.Method} has no receiver on '{m.ObjectName}'");
        }
    }

    /// <summary>Calls the named method (no argument, or one argument) on every behaviour of the object; true if one had it.</summary>
    internal static bool Invoke(GameObject go, string method, object? value)
    {
        var any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not GameBehaviour mb || c.IsDestroyed) continue;
            var pair = _methods.GetOrAdd((c.GetType(), method), Lookup);
            var m = value != null ? pair[1] ?? pair[0] : pair[0] ?? pair[1];
            if (m == null) continue;
            any = true;
            object?[]? args;
            try { args = m.GetParameters().Length == 0 ? null : new[] { Convert(value, m.GetParameters()[0].ParameterType) }; }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                // A message from outside (the SDK) must not stop the frame, nor the messages after it.
                Debug.LogError($"SendMessage {method} on '{go.name}': '{value}' is not a {m.GetParameters()[0].ParameterType.Name}");
                continue;
            }
            try { m.Invoke(mb, args); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, mb); }
        }
        return any;
    }

    private static object? Convert(object? value, Type target) =>
        value == null || target.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);

    private static MethodInfo?[] Lookup((Type Type, string Name) key)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? none = null, one = null;
        foreach (var m in key.Type.GetMethods(flags))
        {
            if (m.Name != key.Name) continue;
            var n = m.GetParameters().Length;
            if (n == 0) none ??= m;
            else if (n == 1) one ??= m;
        }
        return new[] { none, one };
    }
}
