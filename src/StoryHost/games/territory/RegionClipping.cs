using Clipper2Lib;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>
/// Calls into the integer clipping library. Float coordinates become integers by truncation toward zero
/// at scale 1, and come back as they are.
/// </summary>
public static class RegionClipping
{
    /// <summary>Vertices this close to a neighbour, or to the line through their neighbours, are dropped.</summary>
    public const double CleanDistance = 1.415;

    public static Path64 vectorToPath(List<Vector2> poly)
    {
        var path = new Path64(poly.Count);
        foreach (var p in poly) path.Add(new Point64((long)p.x, (long)p.y));
        return path;
    }

    public static List<Vector2> PathTovector(Path64 path)
    {
        var poly = new List<Vector2>(path.Count);
        foreach (var p in path) poly.Add(new Vector2(p.X, p.Y));
        return poly;
    }

    public static Paths64 vectorToPaths(List<List<Vector2>> polys)
    {
        var paths = new Paths64(polys.Count);
        foreach (var p in polys) paths.Add(vectorToPath(p));
        return paths;
    }

    public static List<List<Vector2>> PathsTovector(Paths64 paths)
    {
        var polys = new List<List<Vector2>>(paths.Count);
        foreach (var p in paths) polys.Add(PathTovector(p));
        return polys;
    }

    /// <summary>The clean-up of one outline; empty when nothing with an area is left.</summary>
    public static Path64 CleanPath(Path64 path)
    {
        var cleaned = Clipper.SimplifyPath(Clipper.StripDuplicates(path, true), CleanDistance, true);
        return cleaned.Count < 3 || Clipper.Area(cleaned) == 0 ? new Path64() : cleaned;
    }

    /// <summary>The clean-up of a set: each outline cleaned, those left empty dropped.</summary>
    public static Paths64 CleanPaths(Paths64 paths)
    {
        var result = new Paths64(paths.Count);
        foreach (var p in paths)
        {
            var cleaned = CleanPath(p);
            if (cleaned.Count > 0) result.Add(cleaned);
        }
        return result;
    }

    public static List<Vector2> ClearPolygon(List<Vector2> poly) => PathTovector(CleanPath(vectorToPath(poly)));

    /// <summary>
    /// Region <paramref name="i"/> joined with the path taken as a closed outline, cleaned; the first outline
    /// of the result, or an empty one when the union leaves nothing.
    /// </summary>
    public static List<Vector2> GetPolygonPek(int i, List<List<Vector2>> Allpoly, List<Vector2> poly)
    {
        var subject = new Paths64 { vectorToPath(Allpoly[i]) };
        var clip = new Paths64 { vectorToPath(poly) };
        var union = CleanPaths(Clipper.Union(subject, clip, FillRule.EvenOdd));
        return union.Count == 0 ? new List<Vector2>() : PathTovector(union[0]);
    }

    /// <summary>All regions joined with <paramref name="pos"/>; the uncleaned result is the new region set.</summary>
    public static List<List<Vector2>> mergePlygon(List<List<Vector2>> poly, List<Vector2> pos)
    {
        var union = Clipper.Union(vectorToPaths(poly), new Paths64 { vectorToPath(pos) }, FillRule.EvenOdd);
        return PathsTovector(union);
    }

    /// <summary>The library's answer for an integer point against a float outline.</summary>
    public static PointInPolygonResult PointInRegion(Vector2 point, List<Vector2> region)
    {
        return Clipper.PointInPolygon(new Point64((long)point.x, (long)point.y), vectorToPath(region));
    }

    /// <summary>Area covered by the region set under the even–odd rule.</summary>
    public static double CoveredArea(List<List<Vector2>> regions)
    {
        if (regions.Count == 0) return 0;
        return Math.Abs(Clipper.Area(Clipper.Union(vectorToPaths(regions), FillRule.EvenOdd)));
    }
}
