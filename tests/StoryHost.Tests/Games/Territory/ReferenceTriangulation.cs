/*
 * Splits polygons into triangles in two separate ways, for comparison with other implementations.
 * ReferenceTriangulator clips ears from an array of 2D points and returns what it has when it
 * stalls. ReferenceTriangulation clips ears from a linked ring of 3D vertices, classifying the
 * whole ring again at each step, and returns null when it finds no ear. Both give indices into the
 * input, so the order of clipping and of the output is part of the result.
 */
using StoryHost.Games.Territory.PolygonTool;
using StoryHost.Platform.Core.Numerics;
using System.Text;

namespace StoryHost.Tests.Games.Territory;

// The ear clipper and ring check as first written (quadratic to cubic), kept as the oracle the faster ones must match.
internal sealed class ReferenceTriangulator
{
    /// <summary>
    /// A copy, so later changes to the caller's array have no effect.
    /// </summary>
    private readonly List<Vector2> _points;

    public ReferenceTriangulator(Vector2[] points)
    {
        _points = new List<Vector2>(points);
    }

    /// <summary>
    /// Indices into the points, three a triangle; empty for fewer than three points. When clipping stalls
    /// (an outline that is not simple) the triangles found so far come back unreversed.
    /// </summary>
    public int[] Triangulate()
    {
        var indices = new List<int>();
        int n = _points.Count;
        if (n < 3) return indices.ToArray();

        // The corners still to be clipped, as indices in counter-clockwise order; an outline with
        // zero or negative area is read backwards. Only the first nv entries are live.
        var V = new int[n];
        if (Area() > 0)
        {
            for (int i = 0; i < n; i++) V[i] = i;
        }
        else
        {
            for (int i = 0; i < n; i++) V[i] = n - 1 - i;
        }

        int nv = n;
        // Allows two full rounds of tries without an ear. It is reset after each clip, so only a
        // real stall uses it up.
        int count = 2 * nv;
        // Starting at the last corner makes the first try u = nv - 1, v = 0, w = 1. For a
        // counter-clockwise square, that clips (3, 0, 1) and then (1, 2, 3).
        for (int v = nv - 1; nv > 2;)
        {
            if (count-- <= 0) return indices.ToArray();

            int u = v;
            if (nv <= u) u = 0;
            v = u + 1;
            if (nv <= v) v = 0;
            int w = v + 1;
            if (nv <= w) w = 0;

            if (Snip(u, v, w, nv, V))
            {
                indices.Add(V[u]);
                indices.Add(V[v]);
                indices.Add(V[w]);
                // Closes the gap left by the clipped corner; v is kept, so the search goes on from
                // there instead of from the start.
                for (int s = v, t = v + 1; t < nv; s++, t++) V[s] = V[t];
                nv--;
                count = 2 * nv;
            }
        }

        // Flips the winding of each triangle as well as their order: 3, 0, 1, 1, 2, 3 becomes 3,
        // 2, 1, 1, 0, 3.
        indices.Reverse();
        return indices.ToArray();
    }

    /// <summary>Signed area, positive for counter-clockwise outlines (y up).</summary>
    public float Area()
    {
        int n = _points.Count;
        float a = 0.0f;
        // p begins at the last point, so the closing edge is counted. A counter-clockwise unit
        // square sums to 2 and returns 1.
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            Vector2 pval = _points[p];
            Vector2 qval = _points[q];
            a += pval.x * qval.y - qval.x * pval.y;
        }
        return a * 0.5f;
    }

    /// <summary>Whether corner V[v] is an ear: strictly convex with no other point in its triangle.</summary>
    public bool Snip(int u, int v, int w, int n, int[] V)
    {
        Vector2 A = _points[V[u]];
        Vector2 B = _points[V[v]];
        Vector2 C = _points[V[w]];
        // Twice the signed area of ABC; straight corners give 0 and inward ones a negative value,
        // and both are refused.
        if ((B.x - A.x) * (C.y - A.y) - (B.y - A.y) * (C.x - A.x) < float.Epsilon) return false;
        for (int p = 0; p < n; p++)
        {
            // Skips by position, not by coordinates, so a repeated point elsewhere in the ring is
            // still tested and can block the ear.
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(A, B, C, _points[V[p]])) return false;
        }
        return true;
    }

    /// <summary>Whether P lies in triangle ABC (counter-clockwise), edges included.</summary>
    public bool InsideTriangle(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        float ax = C.x - B.x, ay = C.y - B.y;
        float bx = A.x - C.x, by = A.y - C.y;
        float cx = B.x - A.x, cy = B.y - A.y;
        float apx = P.x - A.x, apy = P.y - A.y;
        float bpx = P.x - B.x, bpy = P.y - B.y;
        float cpx = P.x - C.x, cpy = P.y - C.y;

        float aCrossBp = ax * bpy - ay * bpx;
        float cCrossAp = cx * apy - cy * apx;
        float bCrossCp = bx * cpy - by * cpx;
        // Each product is zero or more when P is on the inner side of that edge, which holds only
        // for counter-clockwise ABC.
        return aCrossBp >= 0.0f && bCrossCp >= 0.0f && cCrossAp >= 0.0f;
    }
}

internal sealed class ReferenceTriangulation
{
    /// <summary>
    /// The component of the corner's cross product that decides its class; Y suits outlines in the
    /// x–z plane.
    /// </summary>
    private CompareAxle _compareAxle = CompareAxle.Y;
    private readonly List<Vector3> _polygonVertexs;
    /// <summary>
    /// Gains three ids for each clipped ear, in clipping order.
    /// </summary>
    private readonly List<int> _vertexsSequence = new();
    private readonly NodeManager _nodeManager = new();
    private readonly Action<string>? _log;

    public ReferenceTriangulation(List<Vector3> polygonVertexs, Action<string>? log = null)
    {
        _polygonVertexs = polygonVertexs;
        _log = log;
        _nodeManager.Init(polygonVertexs);
    }

    public CompareAxle compareAxle => _compareAxle;

    public void SetCompareAxle(CompareAxle compareAxle) => _compareAxle = compareAxle;

    /// <summary>Vertex ids, three a triangle, or null when some step finds no ear.</summary>
    public int[]? GetTriangles()
    {
        // Each pass removes one vertex, so n vertices give n - 2 triangles. Fewer than three skip
        // the loop and return an empty array, not null.
        while (_nodeManager.Count > 2)
        {
            if (SplitPolygon() == null)
            {
                _log?.Invoke("null");
                return null;
            }
        }
        return _vertexsSequence.ToArray();
    }

    /// <summary>Classifies the ring and clips its first ear; null when there is no ear.</summary>
    public SplitResult? SplitPolygon()
    {
        var raised = new List<Node>();
        var concave = new List<Node>();
        var ears = new List<Node>();

        var node = _nodeManager.First;
        int count = _nodeManager.Count;
        for (int i = 0; i < count; i++)
        {
            // Cross product of the edge into the corner and the edge out of it. Turning from +x to
            // +z gives y = -1, a raised corner. A square walked the other way has only concave
            // corners, so no ear is found.
            var c = Vector3.Cross(node.vertex - node.lastNode.vertex, node.nextNode.vertex - node.vertex);
            float decisive = _compareAxle switch
            {
                CompareAxle.X => c.x,
                CompareAxle.Z => c.z,
                _ => c.y,
            };
            // Straight corners, with a value of 0, count as raised and can become ears.
            if (decisive > 0) concave.Add(node);
            else raised.Add(node);
            ears.Add(node);
            node = node.nextNode;
        }

        foreach (var n in concave) ears.Remove(n);
        // Filters in place, so the ears stay in ring order and the choice of the first one is
        // repeatable.
        ears.RemoveAll(e => !IsEar(e));

        // Logged before the empty check, so a failing step also leaves its classification in the
        // log.
        _log?.Invoke(Diagnostic(raised, concave, ears));

        if (ears.Count == 0) return null;

        var ear = ears[0];
        _vertexsSequence.Add(ear.lastNode.id);
        _vertexsSequence.Add(ear.id);
        _vertexsSequence.Add(ear.nextNode.id);
        // The ring shrinks only after the neighbours' ids are taken; the lists returned below
        // still describe the ring before the clip.
        _nodeManager.RemoveNode(ear);
        return new SplitResult(raised, concave, ears);
    }

    /// <summary>Whether p lies in triangle abc of the x–z plane, boundary included.</summary>
    public bool IsIn(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 d1 = p - a, d2 = p - b, d3 = p - c;
        float s1 = Vector3.Cross(d1, d2).y;
        float s2 = Vector3.Cross(d2, d3).y;
        float s3 = Vector3.Cross(d3, d1).y;
        // Accepts either winding of abc, as the signs only have to agree; a zero on an edge fits
        // both.
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    private bool IsEar(Node e)
    {
        // Visits the vertices other than the ear and its two neighbours. In a ring of three there
        // are none, so the corner is an ear.
        for (var n = e.nextNode.nextNode; n != e.lastNode; n = n.nextNode)
        {
            if (IsIn(n.vertex, e.lastNode.vertex, e.vertex, e.nextNode.vertex)) return false;
        }
        return true;
    }

    private static string Diagnostic(List<Node> raised, List<Node> concave, List<Node> ears)
    {
        var sb = new StringBuilder();
        sb.Append("凸点\n");
        foreach (var n in raised) sb.Append(n.id).Append('\n');
        sb.Append("凹点\n");
        foreach (var n in concave) sb.Append(n.id).Append('\n');
        sb.Append("耳朵\n");
        foreach (var n in ears) sb.Append(n.id).Append('\n');
        // Ends the text with 47 dashes and no line break, so a comparison of logs must match that
        // too.
        sb.Append('-', 47);
        return sb.ToString();
    }

    /// <summary>The ring of vertices not yet clipped.</summary>
    public sealed class NodeManager
    {
        /// <summary>
        /// Kept beside the links to give the count and a fixed first node; both must change
        /// together.
        /// </summary>
        private readonly List<Node> _nodeList = new();

        public int Count => _nodeList.Count;
        public Node First => _nodeList[0];

        public void Init(List<Vector3> vertexs)
        {
            _nodeList.Clear();
            // Ids are positions in the input. Nodes are made first because the links below need
            // both neighbours to exist.
            for (int i = 0; i < vertexs.Count; i++) _nodeList.Add(new Node(i, vertexs[i]));
            int n = _nodeList.Count;
            for (int i = 0; i < n; i++)
            {
                // Adding n keeps the index from going negative: with n = 4, node 0 gets node 3 as
                // its predecessor.
                _nodeList[i].lastNode = _nodeList[(i + n - 1) % n];
                _nodeList[i].nextNode = _nodeList[(i + 1) % n];
            }
        }

        public void RemoveNode(Node node)
        {
            // The removed node keeps its own links, so a SplitResult holding it can still read its
            // neighbours from that step.
            _nodeList.Remove(node);
            node.lastNode.nextNode = node.nextNode;
            node.nextNode.lastNode = node.lastNode;
        }
    }

    /// <summary>One vertex of the ring.</summary>
    public sealed class Node
    {
        public int id;
        public Vector3 vertex;
        /// <summary>
        /// The previous node in the ring; null until Init links it, as is nextNode.
        /// </summary>
        public Node lastNode = null!;
        public Node nextNode = null!;

        public Node(int id, Vector3 vertex)
        {
            this.id = id;
            this.vertex = vertex;
        }

        public Node(int id, Vector3 vertex, Node lastNode, Node nextNode) : this(id, vertex)
        {
            this.lastNode = lastNode;
            this.nextNode = nextNode;
        }
    }

    /// <summary>The classification of one split step.</summary>
    public sealed class SplitResult
    {
        public List<Node> raisedVertexs;
        public List<Node> concaveVertexs;
        /// <summary>
        /// The first entry is the ear that was clipped in this step.
        /// </summary>
        public List<Node> polygonEars;

        public SplitResult(List<Node> raisedVertexs, List<Node> concaveVertexs, List<Node> polygonEars)
        {
            this.raisedVertexs = raisedVertexs;
            this.concaveVertexs = concaveVertexs;
            this.polygonEars = polygonEars;
        }
    }
}
