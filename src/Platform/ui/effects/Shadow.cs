using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;

namespace StoryHost.Platform.UI.Effects;

/// <summary>Draws a coloured copy of the graphic's mesh behind it, offset by <see cref="effectDistance"/>.</summary>
public class Shadow : BaseMeshEffect
{
    private static readonly Vector2[] _one = { Vector2.one };

    [ContentField] private Color _effectColor = new(0, 0, 0, 0.5f);
    [ContentField] private Vector2 _effectDistance = new(1, -1);
    [ContentField] private bool _useGraphicAlpha = true;

    private readonly List<UIVertex> _verts = new();
    private readonly List<int> _indices = new();

    public Color effectColor { get => _effectColor; set { _effectColor = value; graphic?.SetVerticesDirty(); } }
    public Vector2 effectDistance { get => _effectDistance; set { _effectDistance = value; graphic?.SetVerticesDirty(); } }
    /// <summary>The copy's alpha is the effect colour's times the vertex's.</summary>
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; graphic?.SetVerticesDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        AddCopies(vh, _one);
    }

    /// <summary>
    /// Rebuilds the mesh as one copy per offset (each offset's x and y multiply <see cref="effectDistance"/>), in order,
    /// followed by the original on top. Every copy keeps the original's vertex order.
    /// </summary>
    protected void AddCopies(VertexHelper vh, ReadOnlySpan<Vector2> offsets)
    {
        _verts.Clear();
        _indices.Clear();
        _verts.AddRange(vh.vertices);
        _indices.AddRange(vh.indices);
        vh.Clear();
        var n = _verts.Count;
        Color32 tint = _effectColor;
        for (var k = 0; k <= offsets.Length; k++)
        {
            var original = k == offsets.Length;
            var shift = original ? Vector2.zero : Vector2.Scale(offsets[k], _effectDistance);
            foreach (var v0 in _verts)
            {
                var v = v0;
                if (!original)
                {
                    v.position.x += shift.x;
                    v.position.y += shift.y;
                    var c = tint;
                    if (_useGraphicAlpha) c.a = (byte)(c.a * v0.color.a / 255);
                    v.color = c;
                }
                vh.AddVert(v);
            }
            var start = k * n;
            for (var i = 0; i + 2 < _indices.Count; i += 3)
                vh.AddTriangle(start + _indices[i], start + _indices[i + 1], start + _indices[i + 2]);
        }
    }
}
