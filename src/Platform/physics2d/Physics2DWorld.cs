/*
 * Detects touches between 2D colliders and reports them to behaviours through methods found by
 * name. Colliders and bodies register themselves with their engine's world, and each fixed step
 * runs Step. Step first moves the bodies, then tests pairs of active colliders, and only then
 * sends messages by comparing the new pairs with those kept from the step before. Tell passes each
 * touch to both sides, and Deliver invokes the handlers that Handler looks up and caches.
 */
using System.Reflection;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Physics2D;

/// <summary>
/// The bodies and colliders of one engine. At every fixed step it moves the bodies by their velocities, finds
/// which colliders touch, and tells the behaviours on both objects of touches that began, go on and ended.
/// Everything runs in the order colliders were first enabled, so a run repeats exactly.
/// </summary>
public sealed class Physics2DWorld : IEngineSystem
{
    /// <summary>
    /// Shared by the worlds of all engines, hence the lock in Handler. A null entry records that a
    /// type has no such handler, which saves repeating the reflection search.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> _handlers = new();

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    /// <summary>
    /// Pairs found by the latest step, keyed by the two Order numbers, smaller first.
    /// </summary>
    private Dictionary<(int, int), Touch> _touching = new();
    /// <summary>
    /// Starts at 1 because an Order of 0 marks a collider not yet numbered.
    /// </summary>
    private int _nextOrder = 1;

    private readonly record struct Touch(Collider2D A, Collider2D B, bool Trigger, Vector2 Point, Vector2 Normal, float Separation);

    public Vector2 Gravity = new(0, -9.81f);

    public static Physics2DWorld Of(Engine engine) => engine.GetService(static () => new Physics2DWorld());

    internal void Add(Rigidbody2D body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Remove(Rigidbody2D body) => _bodies.Remove(body);

    internal void Add(Collider2D collider)
    {
        if (_colliders.Contains(collider)) return;
        // The number survives disabling, so a collider enabled again returns to its old place:
        // with 1 and 3 listed, number 2 goes back between them.
        if (collider.Order == 0) collider.Order = _nextOrder++;
        var at = _colliders.FindIndex(c => c.Order > collider.Order);
        _colliders.Insert(at < 0 ? _colliders.Count : at, collider);
    }

    internal void Remove(Collider2D collider) => _colliders.Remove(collider);

    void IEngineSystem.FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // Bodies move before shapes are taken, so contacts reflect the new positions; the loop
        // runs over a copy, so changes to the list cannot break it.
        foreach (var body in _bodies.ToArray()) body.Integrate(dt, Gravity);

        // Shapes are computed once per collider and all pairs are tested before any handler runs,
        // so what handlers move or disable cannot alter this step's pairs.
        var live = new List<(Collider2D Collider, Rigidbody2D? Body, Shape2D Shape)>();
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            var body = c.attachedRigidbody;
            if (body is { simulated: false }) continue;
            live.Add((c, body, c.WorldShape()));
        }

        var now = new Dictionary<(int, int), Touch>();
        var order = new List<(int, int)>();
        for (var i = 0; i < live.Count; i++)
            for (var j = i + 1; j < live.Count; j++)
            {
                var (a, bodyA, shapeA) = live[i];
                var (b, bodyB, shapeB) = live[j];
                // Colliders of one body never touch each other; two without a body pass here but
                // are dropped by Reports.
                if (bodyA != null && bodyA == bodyB) continue;
                var trigger = a.isTrigger || b.isTrigger;
                if (!Reports(bodyA, bodyB, trigger)) continue;
                if (!ShapeContact.Test(shapeA, shapeB, out var point, out var normal, out var separation)) continue;
                var key = (a.Order, b.Order);
                now[key] = new Touch(a, b, trigger, point, normal, separation);
                order.Add(key);
            }

        var before = _touching;
        _touching = now;
        // A pair also ends when one collider was disabled or lost its place among the live ones.
        // Sorting by key fixes the order, which a dictionary does not promise.
        foreach (var (key, t) in before.OrderBy(p => p.Key))
            if (!now.ContainsKey(key)) Tell(t, t.Trigger ? "OnTriggerExit2D" : "OnCollisionExit2D", ended: true);
        foreach (var key in order)
        {
            var t = now[key];
            // A pair that changed between solid and trigger counts as new and gets the Enter
            // message of its present kind.
            var began = !before.TryGetValue(key, out var old) || old.Trigger != t.Trigger;
            var what = t.Trigger ? (began ? "OnTriggerEnter2D" : "OnTriggerStay2D") : (began ? "OnCollisionEnter2D" : "OnCollisionStay2D");
            Tell(t, what, ended: false);
        }
    }

    // Solid touches need a dynamic body; overlaps of a trigger need a body that moves at all.
    private static bool Reports(Rigidbody2D? a, Rigidbody2D? b, bool trigger)
    {
        static bool Moves(Rigidbody2D? r) => r != null && r.bodyType != RigidbodyType2D.Static;
        static bool Dynamic(Rigidbody2D? r) => r != null && r.bodyType == RigidbodyType2D.Dynamic;
        // A body that is neither static nor dynamic, meeting a collider without a body, is
        // reported if either is a trigger but not if both are solid.
        return trigger ? Moves(a) || Moves(b) : Dynamic(a) || Dynamic(b);
    }

    private static void Tell(Touch t, string method, bool ended)
    {
        // The stored normal is the one A receives, so B gets it reversed.
        TellOne(t.B, t.A, t, -t.Normal, method, ended);
        TellOne(t.A, t.B, t, t.Normal, method, ended);
    }

    private static void TellOne(Collider2D receiver, Collider2D other, Touch t, Vector2 normal, string method, bool ended)
    {
        // Checked for each message, since an earlier handler may have destroyed or deactivated the
        // receiver.
        if (receiver.IsDestroyed || !receiver.gameObject.activeInHierarchy) return;
        object argument = t.Trigger
            ? other
            : new Collision2D(other, receiver, ended ? Array.Empty<ContactPoint2D>()
                : new[] { new ContactPoint2D(t.Point, normal, t.Separation, other, receiver) });
        Deliver(receiver.gameObject, method, argument);
        var body = receiver.attachedRigidbody;
        // A collider on a child object also informs its body's object; the comparison avoids
        // telling the same object twice.
        if (body != null && body.gameObject != receiver.gameObject) Deliver(body.gameObject, method, argument);
    }

    private static void Deliver(GameObject target, string method, object argument)
    {
        foreach (var mb in target.GetComponents<GameBehaviour>())
        {
            if (!mb.isActiveAndEnabled || mb.DestroyPending) continue;
            var m = Handler(mb.GetType(), method, argument is Collision2D ? typeof(Collision2D) : typeof(Collider2D));
            if (m == null) continue;
            // The handler's own exception arrives wrapped by reflection; it is unwrapped and
            // logged, and the remaining behaviours are still told.
            try { m.Invoke(mb, m.GetParameters().Length == 0 ? null : new[] { argument }); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, mb); }
        }
    }

    private static MethodInfo? Handler(Type type, string method, Type argument)
    {
        lock (_handlers)
        {
            if (_handlers.TryGetValue((type, method), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // A handler taking the argument wins over one without parameters. The key can omit the
            // argument type because the method name already determines it.
            found = type.GetMethod(method, flags, new[] { argument }) ?? type.GetMethod(method, flags, Type.EmptyTypes);
            _handlers[(type, method)] = found;
            return found;
        }
    }
}
