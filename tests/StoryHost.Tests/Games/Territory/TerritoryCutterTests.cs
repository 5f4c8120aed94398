/*
 * Drives a cutter over the field with scripted legs and checks what it claims, where it stops and
 * which swipes it accepts. Drive and Follow turn a leg string into rig calls that swipe and then
 * run frames for a distance or until the cutter stops. A swipe that is taken records a path point;
 * reaching the path sets Ismask, and the claim itself is made on the following frame. Tests
 * therefore read the state after enough frames have run, and a few set the cutter's fields
 * directly to reach states that legs would not give.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Games.Territory;

public class TerritoryCutterTests
{
    // Legs: direction letter and distance, "*" to run until the cutter stops. Speed 10.
    // "R100 U100 L50 D*" from (100, 100) claims the region x 150..200, y 100..200 and stops at (150, 100).
    private const string FirstRegion = "R100 U100 L50 D*";

    /// <summary>
    /// Areas follow from the corner points. "closes against the region it left" goes from (150,
    /// 100) to (150, 0), (180, 0) and back up to y 100: 30 x 100 = 3000 on top of the first 5000.
    /// The new piece touches the old one, so there is one region but two masks. In the last row the
    /// cutter ends at (170, 100) on the first region, but its path began at the second loop's
    /// crossing (-100, -200), so nothing is added to 15000.
    /// </summary>
    public static TheoryData<string, float, float, string, double, int, int> Cuts => new()
    {
        // name, start x, start y, legs, claimed area, regions, masks
        { "straight across the field", -435, 100, "R*", 0, 0, 0 },
        { "square loop", -200, -200, "R100 U100 L50 D*", 5000, 1, 1 },
        { "loop closed on the path's start point", -300, -300, "R100 U100 L100 D*", 10000, 1, 1 },
        { "L-shaped loop", -300, -300, "R200 U200 L100 D100 L100 D*", 30000, 1, 1 },
        { "loop after a tail with a turn", -300, -300, "U100 R200 U100 L100 D*", 10000, 1, 1 },
        { "turn back along its own line", -200, -200, "R100 L*", 0, 0, 0 },
        { "closes against the region it left", 100, 100, FirstRegion + " D100 R30 U*", 8000, 1, 2 },
        { "runs along a region's edge", 100, 100, FirstRegion + " R*", 5000, 1, 1 },
        { "second loop apart, after a tail with a turn", 100, 100, FirstRegion + " D300 L350 U100 R100 D*", 15000, 2, 2 },
        { "stops on a region it did not start from", 100, 100, FirstRegion + " D300 L350 U100 R100 D* R270 U*", 15000, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Cut_claims_the_enclosed_area(string name, float x, float y, string legs, double area, int regions, int masks)
    {
        var rig = Drive(x, y, legs);

        // The case name goes into the message because the comparison is a plain boolean, which by
        // itself would not say which row failed or what was claimed.
        Assert.True(Math.Abs(area - rig.Cutter.ClaimedArea()) < 1e-6, $"{name}: claimed {rig.Cutter.ClaimedArea()}");
        Assert.Equal(regions, rig.Cutter.AllPolygon.Count);
        // Masks count claims, while AllPolygon counts regions after merging, so the two differ
        // once a claim touches an earlier region.
        Assert.Equal(masks, rig.Masks.Count);
        Assert.Equal(Direction.pause, rig.Cutter.direction);
    }

    [Fact]
    public void Claim_resets_the_path_and_the_cutter_stays_at_the_crossing()
    {
        var rig = Drive(-200, -200, "R100 U100 L50 D*");

        Assert.Empty(rig.Cutter.polygon);
        Assert.Empty(rig.Cutter.createPolygon);
        Assert.Equal(1, rig.LinesCleared);
        // The last leg comes down at x = -200 + 100 - 50 = -150 and meets the first leg at y =
        // -200. The cutter stays there, ready to start a new path from the crossing.
        Assert.Equal(new Vector2(-150, -200), rig.Cutter.Position);
        Assert.Equal(5000 / TerritoryCutter.FieldArea, rig.Cutter.ClaimedShare(), 9);
        Assert.Equal(TerritoryCutter.FieldArea - 5000, rig.Cutter.FreeArea(), 6);
    }

    [Fact]
    public void Border_stops_the_cutter_without_claiming_and_keeps_the_path()
    {
        var rig = Drive(-435, 100, "R*");

        Assert.Equal(new Vector2(435, 100), rig.Cutter.Position);
        // The path holds the start and the stopping point. Reaching the border is not a closing
        // hit, so the line stays in place instead of being cleared.
        Assert.Equal(new[] { new Vector2(-435, 100), new Vector2(435, 100) }, rig.Cutter.polygon);
        Assert.Equal(0, rig.LinesCleared);
    }

    [Fact]
    public void Region_blocks_the_cutter_and_a_swipe_into_it_is_ignored()
    {
        var rig = Drive(100, 100, FirstRegion + " D300 L350 U100 R100 D* R270 U*");
        // The last crossing was at x = -100, and 270 to the right gives 170, under the first
        // region's bottom edge at y = 100.
        Assert.Equal(new Vector2(170, 100), rig.Cutter.Position);
        int pathPoints = rig.Cutter.polygon.Count;

        rig.Swipe(Direction.up);

        Assert.Equal(Direction.pause, rig.Cutter.direction);
        // An ignored swipe must leave no point behind, since an extra one would become part of the
        // next loop's outline.
        Assert.Equal(pathPoints, rig.Cutter.polygon.Count);
    }

    /// <summary>
    /// The loop covers x -150..-100 and y -200..-100. A ball outside it is still caught when it is
    /// less than 52 from an edge; the limit itself is excluded, as the pair -48.1 and -48 shows.
    /// </summary>
    [Theory]
    [InlineData(-125, -150, false)] // inside the loop
    [InlineData(-48.1f, -150, false)] // 51.9 from its right edge
    [InlineData(-48, -150, true)] // exactly 52 from it
    [InlineData(-125, 0, true)]
    public void Claim_removes_the_balls_it_catches(float x, float y, bool stillActive)
    {
        var rig = new CutterRig(-200, -200);
        // The ball has to be on the field before the loop closes, because its state is judged as
        // part of the claim.
        rig.AddBall(x, y);

        Follow(rig, "R100 U100 L50 D*");

        Assert.Equal(stillActive, rig.BallActive[0]);
    }

    [Fact]
    public void Loop_whose_crossing_lies_on_no_segment_claims_nothing_and_clears_the_path()
    {
        var rig = new CutterRig(0, 0);
        // The state is built by hand: the cutter at (-80, -80) is far from every segment of this
        // path, and Ismask makes the next frame try a claim. With no crossing segment to cut the
        // loop at, no region or mask may appear, yet the path must still be dropped so that play
        // can go on.
        rig.Cutter.polygon = new List<Vector2> { new(10, 10), new(50, 10), new(50, 50), new(30, 50), new(30, 70) };
        rig.Cutter.Position = new Vector2(-80, -80);
        rig.Cutter.Ismask = true;

        rig.Run(1);

        Assert.Empty(rig.Cutter.AllPolygon);
        Assert.Empty(rig.Masks);
        Assert.Empty(rig.Cutter.polygon);
        Assert.Equal(1, rig.LinesCleared);
    }

    [Fact]
    public void Swipe_between_a_closing_hit_and_its_claim_is_ignored()
    {
        var rig = new CutterRig(-200, -200);
        Follow(rig, "R100 U100 L50");
        rig.Swipe(Direction.down);
        rig.Run(10); // the tenth frame reaches the path
        // The hit is recorded but the area is not claimed yet; this is the one-frame gap the test
        // is about.
        Assert.True(rig.Cutter.Ismask);

        // If this swipe were taken, the cutter could leave (-150, -200) or the path could gain a
        // point before the claim reads them.
        rig.Swipe(Direction.left);
        rig.Run(1);

        Assert.Equal(5000, rig.Cutter.ClaimedArea(), 6);
        Assert.Equal(new Vector2(-150, -200), rig.Cutter.Position);
    }

    /// <summary>
    /// Edge cases start at x 435 or y 544 and -544, the limits of the field. The point count shows
    /// whether a swipe was recorded: a taken turn adds one, while an ignored swipe or a stop adds
    /// none. So up then up gives 1, and up then down gives 2.
    /// </summary>
    public static TheoryData<string, float, float, Direction, Direction, Direction, int> Swipes => new()
    {
        // name, start x, start y, first swipe (pause for none), second swipe, direction after, path points
        { "zero-length swipe stops the cutter", 10, 10, Direction.right, Direction.pause, Direction.pause, 1 },
        { "upward swipe on the top edge is ignored", 10, 544, Direction.pause, Direction.up, Direction.pause, 0 },
        { "sideways swipe on the top edge is taken", 10, 544, Direction.pause, Direction.left, Direction.left, 1 },
        { "downward swipe on the bottom edge is ignored", 10, -544, Direction.pause, Direction.down, Direction.pause, 0 },
        { "rightward swipe on the right edge is ignored", 435, 10, Direction.pause, Direction.right, Direction.pause, 0 },
        { "repeating the direction is ignored", 10, 10, Direction.up, Direction.up, Direction.up, 1 },
        { "reversing is taken", 10, 10, Direction.up, Direction.down, Direction.down, 2 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void Swipe_turns_or_is_ignored(string name, float x, float y, Direction first, Direction second, Direction after, int points)
    {
        var rig = new CutterRig(x, y);
        // A first swipe moves the cutter 20 units, so the second one meets it in motion and off
        // its starting point.
        if (first != Direction.pause) rig.Go(first, 20);

        rig.Swipe(second);

        Assert.True(after == rig.Cutter.direction, name);
        Assert.Equal(points, rig.Cutter.polygon.Count);
    }

    [Fact]
    public void Diagonal_swipe_stops_the_cutter()
    {
        var rig = new CutterRig(10, 10);
        rig.Go(Direction.up, 20);

        // The swipe is (20, -20), equal in both axes, so neither direction wins. The points are
        // set directly because the test needs a diagonal, which no Direction value describes.
        rig.Cutter.StarPosi = new Vector2(5, 5);
        rig.Cutter.EndPosi = new Vector2(25, -15);
        rig.Cutter.change();
        rig.Run(3);

        Assert.Equal(Direction.pause, rig.Cutter.direction);
        // Three frames at speed 10 would have carried a moving cutter 30 units; it is still at 10
        // + 20 = 30.
        Assert.Equal(new Vector2(10, 30), rig.Cutter.Position);
    }

    [Fact]
    public void Random_play_keeps_the_cutter_on_the_field_and_out_of_claimed_regions()
    {
        // Matches of random swipes; a step must never carry the cutter across a region edge or the border.
        for (int seed = 0; seed < 60; seed++)
        {
            var random = new System.Random(seed);
            // Start points are multiples of 4 and the speed is 4, so x lies in -400..396 and y in
            // -520..516, inside the field. The seed fixes both start and swipes, which makes a
            // failing match repeatable.
            var rig = new CutterRig(random.Next(-100, 100) * 4, random.Next(-130, 130) * 4, speed: 4);
            var cutter = rig.Cutter;
            for (int frame = 0; frame < 7200; frame++)
            {
                if (random.Next(12) == 0) rig.Swipe((Direction)random.Next(4));
                // Taken before the frame runs, so that a claim made in this very frame can be told
                // from a plain move.
                int masks = rig.Masks.Count;
                rig.Run(1);

                Assert.True(MathF.Abs(cutter.Position.x) <= 435 && MathF.Abs(cutter.Position.y) <= 544, $"seed {seed}: left the field at {cutter.Position}");
                if (!DeepInside(cutter.Position, cutter.AllPolygon)) continue;
                // A claim may close around the cutter itself (a loop traced along region edges); from
                // there on it is inside by the rules. Only a move into a region is a fault.
                Assert.True(rig.Masks.Count > masks, $"seed {seed}: moved into a region at {cutter.Position}");
                // Once enclosed, the cutter would count as inside on later frames too, without a
                // new mask, so this seed's match ends here.
                break;
            }
        }
    }

    /// <summary>
    /// The cutter may rest on or run along a region's edge, so a point within 1 unit of any edge
    /// does not count as inside. The modulo pairs the last corner with the first, which closes the
    /// outline.
    /// </summary>
    private static bool DeepInside(Vector2 p, List<List<Vector2>> regions)
    {
        if (!PathQueries.IsPointInsideALLPolgon(p, regions)) return false;
        foreach (var r in regions)
        {
            for (int i = 0; i < r.Count; i++)
            {
                Vector2 a = r[i], b = r[(i + 1) % r.Count];
                if (FieldGeometry.pointToLine(a.x, a.y, b.x, b.y, p.x, p.y) <= 1) return false;
            }
        }
        return true;
    }

    private static CutterRig Drive(float x, float y, string legs)
    {
        var rig = new CutterRig(x, y);
        Follow(rig, legs);
        return rig;
    }

    private static void Follow(CutterRig rig, string legs)
    {
        foreach (var leg in legs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Any letter other than U, D or L runs to the right, so a mistyped leg would not raise
            // an error here.
            var d = leg[0] switch
            {
                'U' => Direction.up,
                'D' => Direction.down,
                'L' => Direction.left,
                _ => Direction.right,
            };
            // The invariant culture keeps a decimal point in a distance readable whatever the
            // machine's locale.
            if (leg[1..] == "*") rig.GoUntilStopped(d);
            else rig.Go(d, float.Parse(leg[1..], System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
