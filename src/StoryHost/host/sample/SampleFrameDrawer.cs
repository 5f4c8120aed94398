/*
 * Turns the loaded sample scenes into draw commands each time Fill is called. Fill sets the
 * background and walks the root objects; Draw recurses through the children, emitting an object's
 * own quad before applying its mask to whatever lies below it. The depth passed down counts the
 * enclosing disc masks and serves as the stencil reference, so a push must be paired with a pop of
 * the same shape and depth. Areas stay in screen shares until Screen turns them into pixels.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;

namespace StoryHost.Host.Sample;

/// <summary>
/// Draws the sample scenes' quads and masks in hierarchy order. A stand-in until the UI's canvases fill the
/// draw list; it exercises every kind of draw command so the window can be checked against the software image.
/// </summary>
public sealed class SampleFrameDrawer : IFrameDrawer
{
    private static readonly Rect _fullUv = new(0, 0, 1, 1);

    public Texture2D Picture { get; } = MakePicture();
    public Texture2D Disc { get; } = MakeDisc();

    public void Fill(Engine engine, DrawList list)
    {
        list.ClearColor = new Color(0.08f, 0.09f, 0.12f);
        var size = new Vector2(engine.Device.Width, engine.Device.Height);
        foreach (var scene in engine.Scenes.Loaded)
            foreach (var root in scene.GetRootGameObjects())
                Draw(root.transform, list, size, 0);
    }

    private void Draw(Transform t, DrawList list, Vector2 size, int depth)
    {
        // An inactive object hides its whole subtree, whereas a disabled quad or mask loses only
        // its own effect and the children still draw.
        if (!t.gameObject.activeInHierarchy) return;
        var quad = t.GetComponent<SampleQuad>();
        if (quad != null && quad.isActiveAndEnabled)
        {
            var (texture, alphaOnly) = quad.look switch
            {
                "picture" => ((Texture?)Picture, false),
                "glyph" => (Disc, true),
                _ => (null, false),
            };
            // Current carries the sway, which area does not, and stays an empty rectangle until
            // the quad's Start has run. Inside one disc depth is 1: a normal quad fills where the
            // stencil equals 1, a cut-out where it differs.
            AddQuad(list, texture, Screen(quad.Current, size), quad.color, depth, quad.cutOut ? StencilTest.NotEqual : StencilTest.Equal, alphaOnly);
        }
        var mask = t.GetComponent<SampleMask>();
        if (mask == null || !mask.isActiveAndEnabled)
        {
            foreach (var c in t) Draw(c, list, size, depth);
            return;
        }
        var area = Screen(mask.area, size);
        if (mask.rectangle)
        {
            list.SetScissor(area);
            foreach (var c in t) Draw(c, list, size, depth);
            list.SetScissor(null);
            return;
        }
        Span<DrawVertex> v = stackalloc DrawVertex[4];
        Span<int> i = stackalloc int[6];
        Corners(area, Color.white, v, i);
        // The same vertices serve the pop below, which has to cover the same pixels so that later
        // siblings find the stencil back at depth.
        list.PushStencil(v, i, depth + 1, Disc);
        foreach (var c in t) Draw(c, list, size, depth + 1);
        list.PopStencil(v, i, depth + 1, Disc);
    }

    /// <summary>
    /// Rounds each value to whole pixels by itself: at 1080 by 1920, (0.3, 0.6, 0.4, 0.225) becomes
    /// (324, 1152, 432, 432).
    /// </summary>
    private static Rect Screen(Rect share, Vector2 size) =>
        new(MathF.Round(share.x * size.x), MathF.Round(share.y * size.y), MathF.Round(share.width * size.x), MathF.Round(share.height * size.y));

    private static void AddQuad(DrawList list, Texture? texture, Rect r, Color color, int stencilRef, StencilTest test, bool alphaOnly)
    {
        Span<DrawVertex> v = stackalloc DrawVertex[4];
        Span<int> i = stackalloc int[6];
        Corners(r, color, v, i);
        list.AddMesh(texture, v, i, stencilRef, test, alphaOnly);
    }

    /// <summary>
    /// Corners run bottom-left, top-left, top-right, bottom-right, with y up; the two triangles
    /// share the diagonal from 0 to 2.
    /// </summary>
    private static void Corners(Rect r, Color color, Span<DrawVertex> v, Span<int> i)
    {
        var c = color.ToColor32();
        v[0] = new DrawVertex(r.xMin, r.yMin, _fullUv.xMin, _fullUv.yMin, c);
        v[1] = new DrawVertex(r.xMin, r.yMax, _fullUv.xMin, _fullUv.yMax, c);
        v[2] = new DrawVertex(r.xMax, r.yMax, _fullUv.xMax, _fullUv.yMax, c);
        v[3] = new DrawVertex(r.xMax, r.yMin, _fullUv.xMax, _fullUv.yMin, c);
        i[0] = 0; i[1] = 1; i[2] = 2; i[3] = 2; i[4] = 3; i[5] = 0;
    }

    // Top half orange, bottom half teal, a white square in the top-left corner: any flip shows.
    private static Texture2D MakePicture()
    {
        var t = new Texture2D(16, 16) { name = "sample-picture", filterMode = FilterMode.Point };
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                var c = y >= 8 ? new Color(1f, 0.55f, 0f) : new Color(0f, 0.5f, 0.5f);
                if (y >= 12 && x < 4) c = Color.white;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    // Coverage in alpha only; the colour bytes are black on purpose so a renderer that ignores the flag shows it.
    private static Texture2D MakeDisc()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { name = "sample-disc", filterMode = FilterMode.Point };
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var dx = x + 0.5f - n / 2f;
                var dy = y + 0.5f - n / 2f;
                // Distances run from pixel centres against a squared radius of 256: pixel (0, 15)
                // gives 240.5 and is opaque, corner (0, 0) gives 480.5 and is clear.
                t.SetPixel(x, y, new Color(0, 0, 0, dx * dx + dy * dy <= n * n / 4f ? 1f : 0f));
            }
        t.Apply();
        return t;
    }
}
