using System.Text;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory.PolygonTool;

/// <summary>
/// Ring-based ear splitter: removes one ear per step from a ring of vertices. Used to check an outline
/// a second time before it is shown.
/// </summary>
public sealed class Triangulation
{
    private CompareAxle _compareAxle = CompareAxle.Y;
    private readonly List<Vector3> _polygonVertexs;
    private readonly List<int> _vertexsSequence = new();
    private readonly NodeManager _nodeManager = new();
    private readonly Action<string>? _log;

    // Outlines this long get a grid for the ear test; the nodes by id, and the grid's reusable answer.
    private const int GridFrom = 32;
    private readonly Node[] _nodes = Array.Empty<Node>();
    private readonly PointGrid? _grid;
    private readonly double _gridExtent;
    private readonly List<int> _near = new();

    public Triangulation(List<Vector3> polygonVertexs, Action<string>? log = null)
    {
        _polygonVertexs = polygonVertexs;
        _log = log;
        _nodeManager.Init(polygonVertexs);
        if (polygonVertexs.Count < GridFrom) return;
        _nodes = _nodeManager.Nodes.ToArray();
        var xs = new float[_nodes.Length];
        var zs = new float[_nodes.Length];
        for (var i = 0; i < _nodes.Length; i++) { xs[i] = _nodes[i].vertex.x; zs[i] = _nodes[i].vertex.z; }
        _grid = new PointGrid(xs, zs);
        _gridExtent = _grid.Extent * Math.Sqrt(2);
    }

    public CompareAxle compareAxle => _compareAxle;

    public void SetCompareAxle(CompareAxle compareAxle) => _compareAxle = compareAxle;

    /// <summary>Vertex ids, three a triangle, or null when some step finds no ear.</summary>
    public int[]? GetTriangles()
    {
        // Without a log nobody reads the classification of a step: clipping its first ear is enough.
        while (_nodeManager.Count > 2)
        {
            if (_log == null ? ClipFirstEar() : SplitPolygon() != null) continue;
            _log?.Invoke("null");
            return null;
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
            if (IsConcave(node)) concave.Add(node);
            else raised.Add(node);
            ears.Add(node);
            node = node.nextNode;
        }

        ears.RemoveAll(e => IsConcave(e) || !IsEar(e));

        _log?.Invoke(Diagnostic(raised, concave, ears));

        if (ears.Count == 0) return null;

        var ear = ears[0];
        _vertexsSequence.Add(ear.lastNode.id);
        _vertexsSequence.Add(ear.id);
        _vertexsSequence.Add(ear.nextNode.id);
        _nodeManager.RemoveNode(ear);
        _grid?.Remove(ear.id);
        return new SplitResult(raised, concave, ears);
    }

    // The first ear in ring order from the first node, clipped as SplitPolygon clips it; false when there is none.
    private bool ClipFirstEar()
    {
        var node = _nodeManager.First;
        for (int i = 0, count = _nodeManager.Count; i < count; i++, node = node.nextNode)
        {
            if (IsConcave(node) || !IsEar(node)) continue;
            _vertexsSequence.Add(node.lastNode.id);
            _vertexsSequence.Add(node.id);
            _vertexsSequence.Add(node.nextNode.id);
            _nodeManager.RemoveNode(node);
            _grid?.Remove(node.id);
            return true;
        }
        return false;
    }

    private bool IsConcave(Node node)
    {
        var c = Vector3.Cross(node.vertex - node.lastNode.vertex, node.nextNode.vertex - node.vertex);
        float decisive = _compareAxle switch
        {
            CompareAxle.X => c.x,
            CompareAxle.Z => c.z,
            _ => c.y,
        };
        return decisive > 0;
    }

    /// <summary>Whether p lies in triangle abc of the x–z plane, boundary included.</summary>
    public bool IsIn(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 d1 = p - a, d2 = p - b, d3 = p - c;
        float s1 = Vector3.Cross(d1, d2).y;
        float s2 = Vector3.Cross(d2, d3).y;
        float s3 = Vector3.Cross(d3, d1).y;
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    // No other node of the ring in the corner's triangle. A grid of the outline hands out the nodes near the
    // triangle; a small ring is simply walked.
    private bool IsEar(Node e)
    {
        Vector3 a = e.lastNode.vertex, b = e.vertex, c = e.nextNode.vertex;
        if (_grid == null || NearlyFlat(a, b, c))
        {
            for (var n = e.nextNode.nextNode; n != e.lastNode; n = n.nextNode)
                if (IsIn(n.vertex, a, b, c)) return false;
            return true;
        }
        // IsIn's rounded cross products (up to the outline's size squared) accept points this close outside an edge.
        var reach = 32 * PointGrid.Roundoff * _gridExtent * _gridExtent / PointGrid.ShortestSide(a.x, a.z, b.x, b.z, c.x, c.z);
        _grid.CollectNear(a.x, a.z, b.x, b.z, c.x, c.z, reach, _near);
        foreach (var id in _near)
        {
            if (id == e.id || id == e.lastNode.id || id == e.nextNode.id) continue;
            if (IsIn(_nodes[id].vertex, a, b, c)) return false;
        }
        return true;
    }

    // So flat that rounding may decide IsIn for points anywhere along its line (in either orientation): test them all.
    private bool NearlyFlat(Vector3 a, Vector3 b, Vector3 c)
    {
        var area2 = Math.Abs(((double)b.x - a.x) * ((double)c.z - a.z) - ((double)b.z - a.z) * ((double)c.x - a.x));
        return !(area2 > 128 * PointGrid.Roundoff * _gridExtent * _gridExtent);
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
        sb.Append('-', 47);
        return sb.ToString();
    }

    /// <summary>The ring of vertices not yet clipped.</summary>
    public sealed class NodeManager
    {
        private readonly List<Node> _nodeList = new();

        public int Count => _nodeList.Count;
        public Node First => _nodeList[0];
        internal IReadOnlyList<Node> Nodes => _nodeList;

        public void Init(List<Vector3> vertexs)
        {
            _nodeList.Clear();
            for (int i = 0; i < vertexs.Count; i++) _nodeList.Add(new Node(i, vertexs[i]));
            int n = _nodeList.Count;
            for (int i = 0; i < n; i++)
            {
                _nodeList[i].lastNode = _nodeList[(i + n - 1) % n];
                _nodeList[i].nextNode = _nodeList[(i + 1) % n];
            }
        }

        public void RemoveNode(Node node)
        {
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
        public List<Node> polygonEars;

        public SplitResult(List<Node> raisedVertexs, List<Node> concaveVertexs, List<Node> polygonEars)
        {
            this.raisedVertexs = raisedVertexs;
            this.concaveVertexs = concaveVertexs;
            this.polygonEars = polygonEars;
        }
    }
}
