/*
 * Feeds generated outlines to the current triangulation classes and to their reference versions
 * and demands identical results. Families names the kinds of outline, Outlines builds them one at
 * a time, and the theory compares the ear clippers on each. Outlines of up to 260 points also go
 * through CompareRingChecks, which compares triangles and log lines for two axes.
 */
using StoryHost.Games.Territory;
using StoryHost.Games.Territory.PolygonTool;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Games.Territory;

/// <summary>
/// The grid-assisted ear clipper and ring check give exactly what the first, exhaustive versions gave: the same
/// indices in the same order, the same stalls and failures, the same log lines, on simple and broken outlines alike.
/// </summary>
public class TriangulationEquivalenceTests
{
    /// <summary>
    /// The number is how many outlines to draw. "odd values" has 1 because its single case yields
    /// the whole list of OddOutlines, which is why the final check is "at least".
    /// </summary>
    public static TheoryData<string, int> Families => new()
    {
        { "star-shaped", 300 },
        { "lattice walk", 300 },   // integer points: many on edges, collinear runs, repeats
        { "point cloud", 300 },    // not simple: clipping stalls
        { "big outlines", 12 },
        { "odd values", 1 },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void FastAndExhaustiveVersionsAgreeOnEveryInput(string family, int cases)
    {
        // The mask keeps the seed within 0 to 65535. .NET varies string hashes from process to
        // process, so each run draws other outlines.
        var random = new System.Random(family.GetHashCode(StringComparison.Ordinal) & 0xFFFF);
        var compared = 0;
        foreach (var outline in Outlines(family, cases, random))
        {
            // The index lists are compared in order, so the same triangles found in another
            // sequence fail.
            Assert.Equal(new ReferenceTriangulator(outline).Triangulate(), new Triangulator(outline).Triangulate());
            // Of the big outlines, just those of 250 points pass this limit.
            if (outline.Length <= 260) CompareRingChecks(outline);
            compared++;
        }
        // Without this, a generator that yielded nothing would let the test pass with no
        // comparison made.
        Assert.True(compared >= cases);
    }

    private static void CompareRingChecks(Vector2[] outline)
    {
        foreach (var axle in new[] { CompareAxle.Z, CompareAxle.Y })
        {
            // Lays the outline flat: (x, y) becomes (x, 0, y), so every corner has the same
            // height.
            var ring = outline.Select(p => new Vector3(p.x, 0, p.y)).ToList();
            var expectedLog = new List<string>();
            var reference = new ReferenceTriangulation(ring, expectedLog.Add);
            reference.SetCompareAxle(axle);
            var expected = reference.GetTriangles();

            var log = new List<string>();
            var logged = new Triangulation(ring, log.Add);
            logged.SetCompareAxle(axle);
            Assert.Equal(expected, logged.GetTriangles());
            Assert.Equal(expectedLog, log);

            // Run again without a log callback, since the triangles must not depend on whether
            // anyone listens.
            var quiet = new Triangulation(ring);
            quiet.SetCompareAxle(axle);
            Assert.Equal(expected, quiet.GetTriangles());
        }
    }

    /// <summary>
    /// Outlines are built lazily from one shared random source, so an added or removed draw changes
    /// every outline after it.
    /// </summary>
    private static IEnumerable<Vector2[]> Outlines(string family, int cases, System.Random random)
    {
        for (var k = 0; k < cases; k++)
        {
            switch (family)
            {
                case "star-shaped":
                    {
                        // Gives 3 to 42 points, or up to 122 in every third case.
                        var n = 3 + random.Next(k % 3 == 0 ? 120 : 40);
                        var points = new Vector2[n];
                        for (var i = 0; i < n; i++)
                        {
                            var a = 2 * Math.PI * i / n;
                            // The angle only grows and each has one radius, from 50 to 450, so the
                            // outline goes once round the origin without crossing itself.
                            var r = 50 + random.NextDouble() * 400;
                            points[i] = new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
                        }
                        // Reverses about half of them, so both winding directions are tried.
                        yield return random.Next(2) == 0 ? points : points.Reverse().ToArray();
                        break;
                    }
                case "lattice walk":
                    {
                        var n = 3 + random.Next(k % 4 == 0 ? 90 : 30);
                        var points = new Vector2[n];
                        int x = 0, y = 0;
                        for (var i = 0; i < n; i++)
                        {
                            points[i] = new Vector2(x * 10, y * 10);
                            // Each coordinate moves by -1, 0 or 1 and is held within -4 to 4, so
                            // the walk stays on 81 places. Two zero moves repeat the point.
                            x = Math.Clamp(x + random.Next(3) - 1, -4, 4);
                            y = Math.Clamp(y + random.Next(3) - 1, -4, 4);
                        }
                        yield return points;
                        break;
                    }
                case "point cloud":
                    {
                        var n = 3 + random.Next(50);
                        // Half the clouds use an 8 by 8 integer grid, where up to 52 points often
                        // coincide or line up; the others use fractions below 100.
                        var integer = random.Next(2) == 0;
                        var points = new Vector2[n];
                        for (var i = 0; i < n; i++)
                            points[i] = integer
                                ? new Vector2(random.Next(8), random.Next(8))
                                : new Vector2((float)random.NextDouble() * 100, (float)random.NextDouble() * 100);
                        yield return points;
                        break;
                    }
                case "big outlines":
                    {
                        // Sizes repeat every four cases and the shapes below every three, so
                        // twelve cases try each pairing once.
                        var n = new[] { 250, 400, 2000, 3001 }[k % 4];
                        var points = new Vector2[n];
                        for (var i = 0; i < n; i++)
                        {
                            var a = 2 * Math.PI * i / n;
                            // The three shapes are a circle, a zigzag between radius 400 and 300,
                            // and random radii from 100 to 399.
                            var r = k % 3 == 0 ? 400 : k % 3 == 1 ? (i % 2 == 0 ? 400 : 300) : 100 + random.Next(300);
                            points[i] = new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
                        }
                        yield return points;
                        break;
                    }
                default:
                    foreach (var odd in OddOutlines()) yield return odd;
                    break;
            }
        }
    }

    // Degenerate, repeated, collinear, not-a-number and extreme values, small and past the ring check's grid size.
    private static IEnumerable<Vector2[]> OddOutlines()
    {
        yield return Array.Empty<Vector2>();
        yield return new[] { new Vector2(0, 0), new Vector2(1, 1) };
        yield return new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0), new Vector2(3, 0) };
        yield return new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0) };
        yield return new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(float.NaN, 5), new Vector2(10, 10), new Vector2(0, 10) };
        // Products of these coordinates reach 1e60, beyond the range of a float; those of the next
        // outline, near 1e-60, are too small for one.
        yield return new[] { new Vector2(0, 0), new Vector2(1e30f, 0), new Vector2(1e30f, 1e30f), new Vector2(0, 1e30f) };
        yield return new[] { new Vector2(0, 0), new Vector2(1e-30f, 0), new Vector2(1e-30f, 1e-30f), new Vector2(5e-31f, 5e-31f), new Vector2(0, 1e-30f) };
        yield return new[] { new Vector2(0, 0), new Vector2(float.PositiveInfinity, 0), new Vector2(10, 10), new Vector2(0, 10) };
        // A long comb of collinear runs and points lying exactly on other triangles' edges.
        var comb = new List<Vector2>();
        // The top edge zigzags between 0 and 40 and the bottom returns along y = -20: 82 points in
        // all.
        for (var i = 0; i <= 40; i++) comb.Add(new Vector2(i * 5, i % 2 == 0 ? 0 : 40));
        for (var i = 40; i >= 0; i--) comb.Add(new Vector2(i * 5, -20));
        yield return comb.ToArray();
        var square = new List<Vector2>();
        // Four sides of 20 points each, one unit apart, then the inner point: 81 in all.
        for (var i = 0; i < 20; i++) square.Add(new Vector2(i, 0));
        for (var i = 0; i < 20; i++) square.Add(new Vector2(20, i));
        for (var i = 20; i > 0; i--) square.Add(new Vector2(i, 20));
        for (var i = 20; i > 0; i--) square.Add(new Vector2(0, i));
        square.Add(new Vector2(10, 10)); // a point inside, on the diagonals
        yield return square.ToArray();
        // The same shape scaled up and moved to x = 3e7 and beyond, where neighbouring floats are
        // 2 to 4 apart.
        yield return square.Select(p => new Vector2(p.x * 1e6f + 3e7f, p.y * 1e6f)).ToArray();
        // Fine arcs of a large circle, closed at its centre: rounding puts the points off the curve, so some corners
        // are so thin that the ear test's rounding may accept points anywhere along their line.
        foreach (var start in new[] { 0.0, Math.PI / 4, Math.PI / 2 + 0.1 })
        {
            var arc = new List<Vector2> { new(0, 0) };
            for (var i = 0; i <= 120; i++)
            {
                // Neighbouring points are only about 0.08 apart at radius 400, and the whole arc
                // spans 1.35 degrees.
                var a = start + 2 * Math.PI * i / 32000;
                arc.Add(new Vector2((float)(400 * Math.Cos(a)), (float)(400 * Math.Sin(a))));
            }
            yield return arc.ToArray();
        }
    }
}
