using System.Reflection;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI;

/// <summary>
/// A call that a scene or prefab file wires to an event: a method marked <see cref="ContentCall"/> on a component
/// (or, for an object, on one of its components), given <see cref="argument"/> as its first parameter when it has
/// one; its other parameters get nothing.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
    public float argument;

    [NonSerialized] private bool _reported;

    internal void Invoke()
    {
        if (target == null || !target)
        {
            Report($"a call to '{method}' has no target");
            return;
        }
        // an object reference reads as its transform: then any component of the object may have the method
        var owner = target;
        var m = Find(target.GetType(), method);
        if (m == null)
            foreach (var c in target.gameObject.Components)
                if (!c.IsDestroyed && Find(c.GetType(), method) is { } found) (owner, m) = (c, found);
        if (m == null)
        {
            Report($"{target.name}: {target.GetType().Name} has no method '{method}' that files may call");
            return;
        }
        var parameters = m.GetParameters();
        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var t = parameters[i].ParameterType;
            args[i] = i == 0 && t.IsPrimitive ? Convert.ChangeType(argument, t, System.Globalization.CultureInfo.InvariantCulture)
                : t.IsValueType ? Activator.CreateInstance(t) : null;
        }
        m.Invoke(owner, args);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && m.IsDefined(typeof(ContentCall), inherit: true)) return m;
        return null;
    }

    // one line per wiring, not one per click
    private void Report(string message)
    {
        if (_reported) return;
        _reported = true;
        Debug.LogError(message);
    }
}
