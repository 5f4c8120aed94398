/*
 * Checks the 2D physics by stepping a real engine by hand and reading what colliding objects were
 * told. Ball and Wall build objects with a Recorder attached, a test sets velocities or flags, and
 * _t.Steps(count, seconds) advances the fixed simulation. The recorders then hold the messages as
 * ordered strings, so the tests compare both content and order. Objects are created without being
 * handed an engine, so the engine field has to exist before the first GameObject.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Physics2D;

namespace StoryHost.Tests.Platform.Physics2D;

public class Physics2DWorldTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own engine and
    /// Dispose ends it before the next one starts.
    /// </summary>
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Logs each message as a verb plus the name of the other object, so "enter wall" in the ball's
    /// log means the ball met the wall. The handlers are private and override nothing: the engine
    /// finds them by name, and renaming one would silence it without a compile error.
    /// </summary>
    public sealed class Recorder : GameBehaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<Collision2D> Collisions = new();

        private void OnCollisionEnter2D(Collision2D c) { Calls.Add("enter " + c.gameObject.name); Collisions.Add(c); }
        private void OnCollisionStay2D(Collision2D c) => Calls.Add("stay " + c.gameObject.name);
        private void OnCollisionExit2D(Collision2D c) => Calls.Add("exit " + c.gameObject.name);
        private void OnTriggerEnter2D(Collider2D other) => Calls.Add("trigger " + other.gameObject.name);
        private void OnTriggerExit2D(Collider2D other) => Calls.Add("untrigger " + other.gameObject.name);
    }

    /// <summary>
    /// A null body leaves the ball without a Rigidbody2D, as a bare collider. Gravity is switched
    /// off so that only a velocity set by the test, or a collision, moves it.
    /// </summary>
    private static (GameObject Go, Recorder Rec) Ball(string name, Vector2 at, RigidbodyType2D? body = RigidbodyType2D.Dynamic, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.localPosition = at;
        if (body is { } type)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = type;
            rb.gravityScale = 0;
        }
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 10;
        c.isTrigger = trigger;
        return (go, go.AddComponent<Recorder>());
    }

    /// <summary>
    /// Has no Rigidbody2D, so it counts as static until a test adds one. The angle is in degrees
    /// about z.
    /// </summary>
    private static (GameObject Go, Recorder Rec) Wall(string name, Vector2 at, Vector2 size, bool trigger = false, float angle = 0)
    {
        var go = new GameObject(name);
        go.transform.localPosition = at;
        go.transform.localEulerAngles = new Vector3(0, 0, angle);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return (go, go.AddComponent<Recorder>());
    }

    [Fact]
    public void Moving_ball_hits_a_wall_once_stays_and_leaves_with_both_sides_told()
    {
        var (ball, rec) = Ball("ball", new Vector2(0, 0));
        var (_, wallRec) = Wall("wall", new Vector2(50, 0), new Vector2(20, 200));
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(100, 0);

        _t.Steps(20, 0.02); // 2 units a step: the ball touches at x = 30
        Assert.Equal("enter wall", rec.Calls[0]);
        Assert.All(rec.Calls.Skip(1), c => Assert.Equal("stay wall", c));
        Assert.Equal("enter ball", wallRec.Calls[0]);

        // Seen from the ball: the normal points from the wall back towards it, otherCollider is
        // the ball's own collider, and the point lies on the wall's left face, 50 - 20 / 2 = 40.
        var contact = rec.Collisions[0].GetContact(0);
        Assert.Equal(new Vector2(-1, 0), contact.normal);
        Assert.Equal(40, contact.point.x, 3);
        Assert.Equal(contact.otherCollider, ball.GetComponent<CircleCollider2D>());
        Assert.Equal(new Vector2(100, 0), rec.Collisions[0].relativeVelocity);

        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-100, 0);
        _t.Steps(30, 0.02);
        Assert.Equal("exit wall", rec.Calls[^1]);
        Assert.Single(rec.Calls, c => c.StartsWith("enter"));
        Assert.Single(rec.Calls, c => c.StartsWith("exit"));
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, false, "enter other")]
    [InlineData(RigidbodyType2D.Kinematic, false, null)]   // a kinematic body is not stopped by static walls
    [InlineData(RigidbodyType2D.Static, false, null)]
    [InlineData(null, false, null)]
    [InlineData(RigidbodyType2D.Kinematic, true, "trigger other")]
    [InlineData(RigidbodyType2D.Dynamic, true, "trigger other")]
    [InlineData(null, true, null)]                          // two static colliders never meet
    public void Which_pairs_report(RigidbodyType2D? body, bool trigger, string? expected)
    {
        // The circle reaches from -10 to 10 and the box from 0 to 10 along x, so they overlap from
        // the first step and no movement is needed. Only the first call is compared, as stay
        // messages may follow it.
        var (_, rec) = Ball("ball", Vector2.zero, body);
        Wall("other", new Vector2(5, 0), new Vector2(10, 10), trigger);
        _t.Steps(3, 0.02);
        if (expected == null) Assert.Empty(rec.Calls);
        else Assert.Equal(expected, rec.Calls[0]);
    }

    [Fact]
    public void Turned_box_is_touched_only_where_it_really_is()
    {
        // A 45° square of side 100 at the origin reaches 70.7 along x; its unturned box would reach 50.
        Wall("diamond", Vector2.zero, new Vector2(100, 100), angle: 45);
        // Its left edge is at 65, inside the tip at 70.7 but clear of an unturned box. The far
        // ball is the opposite case: its centre is inside the diamond's bounding square, yet 77.8
        // - 50 = 27.8 from the slanted side, more than its radius of 10.
        var (near, nearRec) = Ball("near", new Vector2(75, 0));
        var (_, farRec) = Ball("far", new Vector2(55, 55));
        _t.Steps(2, 0.02);
        Assert.Equal("enter diamond", nearRec.Calls[0]);
        Assert.Empty(farRec.Calls);
        Assert.Equal(1, near.GetComponent<Recorder>()!.Collisions[0].GetContact(0).normal.x, 3);
    }

    [Fact]
    public void Overlapping_boxes_touch_and_separated_ones_do_not()
    {
        var a = Wall("a", Vector2.zero, new Vector2(20, 20));
        a.Go.AddComponent<Rigidbody2D>().gravityScale = 0;
        // Spans 9 to 29 along x against a's right side at 10, an overlap of one unit. The exact
        // list below also proves one message per step and silence about c.
        Wall("b", new Vector2(19, 5), new Vector2(20, 20));
        Wall("c", new Vector2(0, 23), new Vector2(20, 20), angle: 10); // turned, its lowest corner is at 11.4
        _t.Steps(2, 0.02);
        Assert.Equal(new[] { "enter b", "stay b" }, a.Rec.Calls);
    }

    [Fact]
    public void Destroyed_collider_ends_the_touch_and_a_disabled_handler_hears_nothing()
    {
        var (_, rec) = Ball("ball", Vector2.zero);
        var wall = Wall("wall", new Vector2(5, 0), new Vector2(10, 10));
        // Spans -15 to 5, so it touches both the ball and the wall. Only its Recorder is disabled,
        // not its collider, so the ball must still hear of it: one call in each of the 1 + 3 steps
        // gives the 4 below.
        var (_, muted) = Ball("muted", new Vector2(-5, 0));
        muted.enabled = false;
        _t.Steps(1, 0.02);
        Object.Destroy(wall.Go);
        _t.Steps(3, 0.02);

        var wallCalls = rec.Calls.Where(c => c.EndsWith("wall")).ToList();
        Assert.Equal("exit wall", wallCalls[^1]);
        Assert.Single(wallCalls, c => c == "exit wall");
        Assert.Equal(4, rec.Calls.Count(c => c.EndsWith("muted")));
        Assert.Empty(muted.Calls);
    }

    [Fact]
    public void Bodies_move_by_velocity_and_fall_by_their_gravity_scale()
    {
        var floating = new GameObject("floating").AddComponent<Rigidbody2D>();
        floating.gravityScale = 0;
        floating.velocity = new Vector2(10, 0);
        var falling = new GameObject("falling").AddComponent<Rigidbody2D>();
        var pinned = new GameObject("pinned").AddComponent<Rigidbody2D>();
        pinned.bodyType = RigidbodyType2D.Static;
        pinned.velocity = new Vector2(10, 0);

        _t.Steps(50, 0.02); // one second of fixed steps

        Assert.Equal(10, floating.transform.position.x, 3);
        Assert.Equal(0, floating.transform.position.y);
        // Half of g·t² with g near 9.81 is about 4.9 after one second; the looser bound leaves
        // room for the error of stepwise integration.
        Assert.True(falling.transform.position.y < -4.5f);
        Assert.Equal(Vector3.zero, pinned.transform.position);
    }
}
