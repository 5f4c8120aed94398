/*
 * Checks how a ball runs along its heading, redraws it at random and reverses it at region edges,
 * walls and mask triggers. Ball builds the object and steps a zero-length frame so that Start has
 * drawn its heading before the test's own replaces it. Field supplies the regions the ball
 * measures against. A new heading comes after two seconds, so the tests that rely on a given
 * heading finish sooner.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Physics2D;
using StoryHost.Tests.Platform;
using Random = StoryHost.Platform.Core.Random;

namespace StoryHost.Tests.Games.Territory;

public class BoxMoveTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The controller is disabled so that it only holds the regions and runs no frames of its own.
    /// No arguments give an empty region list.
    /// </summary>
    private static mash Field(params Vector2[][] regions)
    {
        var controller = new GameObject("field").AddComponent<mash>();
        controller.enabled = false;
        controller.AllPolygon = regions.Select(r => r.ToList()).ToList();
        return controller;
    }

    /// <summary>
    /// The field is assigned before the zero-length step, so it is already there when Start runs.
    /// With a body, gravity is off, leaving the heading as what drives the ball, and the radius of
    /// 30 sets where it meets a wall.
    /// </summary>
    private BoxMove Ball(Vector2 at, Vector3 heading, mash? field = null, bool body = false)
    {
        var go = new GameObject("ball");
        go.transform.localPosition = at;
        if (body)
        {
            go.AddComponent<Rigidbody2D>().gravityScale = 0;
            go.AddComponent<CircleCollider2D>().radius = 30;
        }
        var ball = go.AddComponent<BoxMove>();
        ball.mashGame = field;
        _t.Step(0); // Start draws a random heading; replace it with the case's own
        ball.move = heading;
        return ball;
    }

    /// <summary>
    /// (3, 4) has length 5 and direction (0.6, 0.8), so at 100 units a second it ends at (60, 80).
    /// A zero heading has no direction to scale and must not yield NaN.
    /// </summary>
    [Fact]
    public void Runs_at_its_speed_whatever_the_heading_length_and_a_zero_heading_stands_still()
    {
        var fast = Ball(Vector2.zero, new Vector3(3, 4, 0));
        var still = Ball(new Vector2(200, 0), Vector3.zero);
        _t.Steps(10, 0.1); // one second, before the next heading

        Assert.Equal(60, fast.transform.localPosition.x, 2);
        Assert.Equal(80, fast.transform.localPosition.y, 2);
        Assert.Equal(new Vector3(200, 0, 0), still.transform.localPosition);
    }

    [Fact]
    public void Draws_whole_headings_in_range_every_two_seconds()
    {
        Random.InitState(7);
        var ball = Ball(Vector2.zero, new Vector3(1, 0, 0));
        var seen = new List<Vector3>();
        for (var i = 0; i < 800; i++)
        {
            _t.Step(0.25);
            seen.Add(ball.move);
        }
        // The upper bound is 9, not 10: the draw takes whole numbers with its top end excluded.
        Assert.All(seen, m => Assert.True(m.x >= -10 && m.x <= 9 && m.y >= -10 && m.y <= 9 && m.z == 0 && m.x == MathF.Round(m.x)));
        // Held for eight quarter-second frames, then redrawn.
        var changes = Enumerable.Range(1, seen.Count - 1).Where(i => seen[i] != seen[i - 1]).ToList();
        // seen[i] is taken after frame i + 1, so the first redraw, on frame 8, shows at index 7.
        Assert.All(changes, i => Assert.Equal(0, (i + 1) % 8));
        // 200 seconds give 100 redraws. A draw may repeat the heading before it and then shows no
        // change, so a few are allowed to go missing.
        Assert.True(changes.Count > 90);
        Assert.Contains(seen, m => m.x == -10);
        Assert.DoesNotContain(seen, m => m.x == 10);
    }

    // A region edge from (-100, 0) to (100, 0) and back up, as a thin triangle's first edge.
    private static readonly Vector2[] _region = { new(-100, 0), new(100, 0), new(0, -300) };

    /// <summary>
    /// The point (-40, -200) is about 6 units from the closing edge, and (0, -100) is about 63 from
    /// both slanted edges. Being inside a region therefore does not count as near; only the
    /// distance to an edge does.
    /// </summary>
    [Theory]
    [InlineData(0, 52, true)]       // exactly the turn-back distance
    [InlineData(0, 52.01, false)]
    [InlineData(152, 0, true)]      // beyond the edge's end: distance to the end point
    [InlineData(-40, -200, true)]   // the closing edge (0,-300)-(-100,0)
    [InlineData(0, -100, false)]    // inside, farther than 52 from every edge
    public void Near_a_region_edge(float x, float y, bool near)
    {
        var ball = Ball(new Vector2(x, y), Vector3.zero, Field(_region));
        Assert.Equal(near, ball.isEnterPolygon());
    }

    /// <summary>
    /// The 40 frames last 0.8 seconds, so a change of sign can only come from the region and not
    /// from a random redraw.
    /// </summary>
    [Fact]
    public void Turns_back_on_the_frame_it_comes_within_reach_of_a_region()
    {
        var field = Field(_region);
        var ball = Ball(new Vector2(0, 100), new Vector3(0, -1, 0), field);
        var headings = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _t.Step(0.02); // 2 units a frame
            headings.Add(ball.move.y);
        }
        var turn = headings.FindIndex(h => h > 0);
        Assert.Equal(23, turn); // y = 52 after 24 frames of 2 units
        Assert.True(ball.transform.localPosition.y >= 50);
        Assert.False(ball.isEnterPolygon() && ball.transform.localPosition.y > 60);
    }

    /// <summary>
    /// The origin lies on the region's first edge, so the answer flips as soon as the field's list
    /// is replaced, without restarting the ball.
    /// </summary>
    [Fact]
    public void No_regions_no_turn_and_regions_are_fetched_anew()
    {
        var field = Field();
        var ball = Ball(Vector2.zero, new Vector3(1, 0, 0), field);
        Assert.False(ball.isEnterPolygon());
        field.AllPolygon = new List<List<Vector2>> { _region.ToList() };
        Assert.True(ball.isEnterPolygon());
        Assert.Same(field.AllPolygon, ball.AllPolygon);
    }

    /// <summary>
    /// The wall's near face is at x = 90, so the ball touches it at about x = 60, some 0.65 seconds
    /// in. Both components change sign, not just the one facing the wall.
    /// </summary>
    [Fact]
    public void Wall_touch_and_mask_trigger_reverse_it_other_triggers_do_not()
    {
        var ball = Ball(Vector2.zero, new Vector3(5, 2, 0), body: true);
        var wall = new GameObject("wall");
        wall.transform.localPosition = new Vector3(100, 0, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(20, 400);
        _t.Steps(40, 0.02);
        Assert.True(ball.move.x < 0, "the wall turns it back");
        Assert.Equal(new Vector3(-5, -2, 0), ball.move);

        Trigger(ball, "Untagged");
        Assert.Equal(new Vector3(-5, -2, 0), ball.move);
        Trigger(ball, BoxMove.MaskTag);
        Assert.Equal(new Vector3(5, 2, 0), ball.move);
    }

    /// <summary>
    /// Lays a small trigger over the ball and steps so that physics reports the contact, then
    /// removes it before the next call. The speed is set to zero, and stays so, to keep the ball
    /// over the zone; the heading is untouched by that.
    /// </summary>
    private void Trigger(BoxMove ball, string tag)
    {
        var zone = new GameObject("zone") { tag = tag };
        zone.transform.localPosition = ball.transform.localPosition;
        var box = zone.AddComponent<BoxCollider2D>();
        box.size = new Vector2(10, 10);
        box.isTrigger = true;
        ball.speed = 0;
        _t.Steps(2, 0.02);
        Object.Destroy(zone);
        _t.Step(0.02);
    }

    /// <summary>
    /// Both causes of a turn are at hand: the ball overlaps the wall, and four frames of movement
    /// would bring it from 60 to within 52 of the region edge.
    /// </summary>
    [Fact]
    public void A_disabled_ball_neither_moves_nor_turns()
    {
        var ball = Ball(new Vector2(0, 60), new Vector3(0, -1, 0), Field(_region), body: true);
        ball.enabled = false;
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider2D>().size = new Vector2(400, 100); // overlapping the ball already
        _t.Steps(20, 0.02);
        Assert.Equal(new Vector3(0, 60, 0), ball.transform.localPosition);
        Assert.Equal(new Vector3(0, -1, 0), ball.move);
    }
}
