/*
 * Deforms a flat mesh by weighted vertex offsets and tests rays against the result. Setup must run
 * first, as it supplies the resting vertices, shapes and renderer. SetShape, called directly or
 * through the animation interface, rebuilds _deformed from _rest and hands it to the mesh;
 * Intersect reads the same _deformed, so hits follow the shape on screen.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Media.Animation;
using StoryHost.Platform.Media.World;

namespace StoryHost.Platform.Media.Rig;

/// <summary>
/// One textured mesh of a character, drawn by its object's <see cref="SkinnedMeshRenderer"/>. Motion clips deform it
/// through named shapes ("shape:open"): offsets of its vertices scaled by a weight.
/// </summary>
public sealed class RigDrawable : Component, IAnimatedProperties
{
    private const string ShapePrefix = "shape:";
    private Vector3[] _rest = [];
    private Dictionary<string, Vector2[]> _shapes = new();
    private readonly Dictionary<string, float> _weights = new();
    private Vector3[] _deformed = [];

    /// <summary>Drawn over drawables of a lower order of the same model.</summary>
    public int drawOrder;

    public SkinnedMeshRenderer? meshRenderer { get; private set; }

    /// <summary>The mesh as drawn now, shapes applied, in the drawable's local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => _deformed;

    internal Mesh? Mesh => meshRenderer?.sharedMesh;

    internal void Setup(Mesh mesh, Dictionary<string, Vector2[]> shapes, SkinnedMeshRenderer renderer)
    {
        meshRenderer = renderer;
        renderer.sharedMesh = mesh;
        _rest = mesh.vertices;
        // A separate copy, so that deforming never alters the resting vertices each rebuild starts
        // from.
        _deformed = (Vector3[])_rest.Clone();
        _shapes = shapes;
    }

    public float GetShape(string shape) => _weights.GetValueOrDefault(shape);

    public void SetShape(string shape, float weight)
    {
        // Unknown names stop here, so _weights holds only names that _shapes can answer below; an
        // unchanged weight skips the rebuild.
        if (!_shapes.ContainsKey(shape) || _weights.GetValueOrDefault(shape) == weight) return;
        _weights[shape] = weight;
        // Starting from rest and adding every weighted shape keeps rounding errors from building
        // up over frames. An offset of (0.2, 0) at weight 0.5 moves its vertex 0.1 in x.
        Array.Copy(_rest, _deformed, _rest.Length);
        foreach (var (name, w) in _weights)
        {
            if (w == 0) continue;
            var offsets = _shapes[name];
            for (var i = 0; i < _deformed.Length; i++)
                _deformed[i] += new Vector3(offsets[i].x * w, offsets[i].y * w, 0);
        }
        if (Mesh is { } mesh) mesh.vertices = _deformed;
    }

    bool IAnimatedProperties.TrySetAnimated(string property, float value)
    {
        if (!property.StartsWith(ShapePrefix, StringComparison.Ordinal)) return false;
        SetShape(property[ShapePrefix.Length..], value);
        return true;
    }

    /// <summary>
    /// A known shape rests at 0, the weight that leaves the mesh undeformed; null tells a clip
    /// binding to try another component.
    /// </summary>
    float? IAnimatedProperties.RestValue(string property) =>
        property.StartsWith(ShapePrefix, StringComparison.Ordinal) && _shapes.ContainsKey(property[ShapePrefix.Length..]) ? 0f : null;

    /// <summary>Where a world-space ray meets this drawable's mesh, or none.</summary>
    public float? Intersect(Ray ray)
    {
        var t = transform;
        var normal = t.forward;
        var denominator = Vector3.Dot(ray.direction, normal);
        // A ray almost parallel to the drawable's plane would divide by nearly zero, so it counts
        // as a miss.
        if (MathF.Abs(denominator) < 1e-6f) return null;
        // Distance to the plane through the object's position: from z = -10 along +z to a plane at
        // z = 0 it is 10. A negative result lies behind the origin.
        var distance = Vector3.Dot(t.position - ray.origin, normal) / denominator;
        if (distance < 0) return null;
        // Triangles are tested in local space, where the object's rotation and scale are already
        // undone and only x and y matter.
        var p = t.InverseTransformPoint(ray.GetPoint(distance));
        if (Mesh is not { } mesh) return null;
        var tris = mesh.Triangles;
        for (var k = 0; k + 2 < tris.Length; k += 3)
            if (Inside(p, _deformed[tris[k]], _deformed[tris[k + 1]], _deformed[tris[k + 2]])) return distance;
        return null;
    }

    /// <summary>
    /// The point is inside unless it lies left of one edge and right of another, so either winding
    /// works and edges count as inside. For (0,0), (1,0), (0,1), the point (0.25, 0.25) gives 0.25,
    /// 0.5, 0.25: inside; (1, 1) gives 1, -1, 1: outside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Side(Vector3 p, Vector3 a, Vector3 b) => (b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
