/*
 * Collects the enabled renderers of one engine and turns their meshes into screen-space triangles
 * in a draw list. Renderers register themselves through For when enabled and leave when disabled;
 * Fill then filters and sorts them against the main camera, and Draw projects one mesh at a time.
 * The sort list and vertex buffer are reused between calls, so Fill must not run twice at once on
 * one instance.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;

namespace StoryHost.Platform.Media.World;

/// <summary>
/// The world of one engine as the main camera sees it: every enabled renderer, by sorting order and then back to front,
/// projected into the frame's draw list before the UI. Registered as the engine's <see cref="IWorldPass"/>.
/// </summary>
public sealed class WorldPass : IWorldPass
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<(Renderer Renderer, float Depth, int Index)> _sorted = new();
    private DrawVertex[] _vertices = new DrawVertex[256];

    private WorldPass() { }

    /// <summary>The world pass of <paramref name="engine"/>, made and registered on first use.</summary>
    public static WorldPass For(Engine engine) => engine.GetService(() =>
    {
        var pass = new WorldPass();
        engine.AddService<IWorldPass>(pass);
        return pass;
    });

    public int RendererCount => _renderers.Count;

    /// <summary>
    /// The check keeps a renderer added twice from being drawn twice.
    /// </summary>
    internal void Add(Renderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(Renderer r) => _renderers.Remove(r);

    public void Fill(Engine engine, DrawList list)
    {
        if (_renderers.Count == 0 || Camera.main is not { } camera || !camera.isActiveAndEnabled) return;
        var view = camera.transform.worldToLocalMatrix;
        _sorted.Clear();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.isActiveAndEnabled) _sorted.Add((r, view.MultiplyPoint3x4(r.transform.position).z, i));
        }
        // Lower sorting order comes first, then larger camera-space z. List.Sort is unstable, so
        // the registration index settles ties and stops equal renderers swapping between frames.
        _sorted.Sort(static (a, b) =>
            a.Renderer.sortingOrder != b.Renderer.sortingOrder ? a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder)
            : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
            : a.Index.CompareTo(b.Index));

        // Pixels per world unit: a height of 1080 with orthographicSize 5 gives 1080 / 10 = 108.
        // The translation then puts the camera's own position at the middle of the picture.
        var pixels = camera.pixelHeight / (2 * camera.orthographicSize);
        var toScreen = Matrix4x4.TRS(new Vector3(camera.pixelWidth / 2f, camera.pixelHeight / 2f, 0), Quaternion.identity, new Vector3(pixels, pixels, 1)) * view;
        foreach (var (r, _, _) in _sorted) Draw(r, toScreen, list);
    }

    private void Draw(Renderer r, in Matrix4x4 toScreen, DrawList list)
    {
        var mesh = r.DrawnMesh;
        if (mesh == null || mesh.vertexCount == 0 || r.alpha <= 0) return;
        var material = r.DrawnMaterial;
        var tint = (material?.color ?? Color.white) * new Color(1, 1, 1, Mathf.Clamp01(r.alpha));
        if (tint.a <= 0) return;
        var m = toScreen * r.transform.localToWorldMatrix;
        var positions = mesh.Vertices;
        var uv = mesh.UV;
        var colors = mesh.Colors32;
        // Grows at least twofold to make reallocation rare: 300 vertices turn 256 slots into 512.
        // Slots past the current mesh hold old data, hence the slice passed to AddMesh.
        if (_vertices.Length < positions.Length) _vertices = new DrawVertex[Math.Max(positions.Length, _vertices.Length * 2)];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = m.MultiplyPoint3x4(positions[i]);
            // UV and colour arrays may be shorter than the vertices; the rest get a zero UV and
            // the plain tint.
            var t = i < uv.Length ? uv[i] : Vector2.zero;
            var c = i < colors.Length ? (Color)colors[i] * tint : tint;
            _vertices[i] = new DrawVertex(p.x, p.y, t.x, t.y, c.ToColor32());
        }
        list.AddMesh(material?.mainTexture ?? Texture2D.whiteTexture, _vertices.AsSpan(0, positions.Length), mesh.Triangles, 0, StencilTest.Always);
    }
}
