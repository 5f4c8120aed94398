/*
 * Checks how labels turn text into quads: glyph scale, wrapping, fitting, outlines and mesh
 * modifiers. Tests reach the generated text by one of three routes: stepping the engine a whole
 * frame, calling Fill to prepare the UI and collect its draw list, or rebuilding the label
 * directly. Results are read only after one of these has run, since a changed label is laid out
 * again at that point. Two vertex sets matter: cachedTextGenerator.verts is in pixels, while
 * LocalVertices is in the label's own units.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Effects;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Layout;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.UI;

public class TextTests : IDisposable
{
    private readonly TestEngine _t = new(new DeviceProfile("test", 800, 600, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 800, 600)));
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Runs the UI part of a frame without a renderer. PrepareFrame comes first so that changed
    /// layouts and meshes are up to date when the drawer copies them into the list; a new list per
    /// call keeps two results comparable.
    /// </summary>
    private static DrawList Fill(Engine engine)
    {
        var ui = UISystem.For(engine);
        ui.PrepareFrame();
        var list = new DrawList();
        ui.Drawer.Fill(engine, list);
        return list;
    }

    // Shown in a window at half the device's size, labels lay out as before from glyphs rasterised at half the size.
    [Fact]
    public void LabelsRasteriseGlyphsAtTheScaleTheWindowShowsThem()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var label = UIFactory.CreateText(canvas.transform, "t", "Ag", 40, new Vector2(300, 80));
        _t.Step();
        // Taken before the window changes, because the second step generates the vertices again.
        var full = label.cachedTextGenerator.verts[0];
        // Vertices 0 and 3 are the top and bottom of the first glyph's left edge. Their uv
        // distance is a fraction of the atlas page, so multiplying by the page size gives the
        // glyph's height in texels.
        float TexelHeight(StoryHost.Platform.UI.Text t) => (t.cachedTextGenerator.verts[0].uv0.y - t.cachedTextGenerator.verts[3].uv0.y) * t.font.Atlas.PageSize;
        var fullTexels = TexelHeight(label);

        _t.Engine.Window = new HalfSizeWindow();
        _t.Engine.Renderer = new HeadlessRenderer();
        _t.Step();
        Assert.Equal(0.5f, UISystem.For(_t.Engine).GlyphScale);
        // Glyph bitmaps have whole-pixel sizes, so the ratio is only near 0.5. The positions below
        // stay within 3 units because only the rasterising changes, not the layout.
        Assert.InRange(TexelHeight(label) / fullTexels, 0.4f, 0.6f);
        Assert.InRange(label.cachedTextGenerator.verts[0].position.x - full.position.x, -3f, 3f);
        Assert.InRange(label.cachedTextGenerator.verts[0].position.y - full.position.y, -3f, 3f);
    }

    /// <summary>
    /// A window of 400 x 300 for the 800 x 600 device, which makes the viewport scale 400 / 800 =
    /// 0.5. The remaining members do nothing or report an ordinary open, focused window.
    /// </summary>
    private sealed class HalfSizeWindow : IWindow
    {
        public bool CloseRequested => false;
        public bool Minimised => false;
        public bool Focused => true;
        public (int Width, int Height) Size => (400, 300);
        public ViewportMapping Viewport(DeviceProfile device) => new(400, 300, device.Width, device.Height);
        public void Fit(DeviceProfile device, float scale) { }
        public int TargetFps { set { } }
        public void Dispose() { }
    }

    [Fact]
    public void LabelsDrawOneQuadPerVisibleCharacterFromTheAtlas()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var label = UIFactory.CreateText(canvas.transform, "t", "ab 中", 20, new Vector2(300, 50));
        var list = Fill(_t.Engine);
        Assert.Equal(4 * 4, label.cachedTextGenerator.vertexCount); // the space is an empty quad
        var meshes = list.Commands.Where(c => c.Kind == DrawKind.Mesh).ToList();
        Assert.All(meshes, c => Assert.True(c.AlphaOnly));
        Assert.All(meshes, c => Assert.IsType<GlyphAtlasPage>(c.Texture));
        // The generator keeps 16 vertices for four characters, but the space is dropped on
        // drawing, which leaves 12. They are summed over the draws, so the test does not depend on
        // how many there are.
        Assert.Equal(3 * 4, meshes.Sum(c => c.VertexCount));
    }

    [Fact]
    public void GeneratedQuadsAreReadableAfterAFrameWithoutARenderer()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var label = UIFactory.CreateText(canvas.transform, "t", "", 20, new Vector2(300, 50));
        _t.Step();
        // The em quads draw nothing but are characters to the generator, so "hi" plus two of them
        // makes four quads.
        label.text = "hi\u2001\u2001";
        _t.Step();
        Assert.Equal(4 * 4, label.cachedTextGenerator.vertexCount);

        // A width change made by script re-wraps before the next frame is drawn.
        label.text = "one two three four five six seven";
        _t.Step();
        var lines = label.cachedTextGenerator.lineCount;
        label.rectTransform.sizeDelta = new Vector2(60, 50);
        // A box 50 high has room for few lines of size 20. Letting the text overflow keeps the
        // extra lines from being cut off, so lineCount shows the new wrapping.
        label.verticalOverflow = VerticalWrapMode.Overflow;
        _t.Step();
        Assert.True(label.cachedTextGenerator.lineCount > lines);
    }

    [Fact]
    public void QuadsAreInLocalUnitsWhateverTheCanvasScale()
    {
        // A reference size of 400 x 300 on the 800 x 600 device doubles every unit, hence
        // pixelsPerUnit of 2.
        var canvas = UIFactory.CreateCanvas("c", new Vector2(400, 300)); // scale 2
        var label = UIFactory.CreateText(canvas.transform, "t", "W", 20, new Vector2(100, 50));
        label.alignment = TextAnchor.MiddleCenter;
        label.Rebuild();
        Assert.Equal(2, label.pixelsPerUnit);
        var v = label.LocalVertices;
        // Vertices 0 and 1 are the two ends of the glyph's top edge. The generator's own copy of
        // that edge has to be twice as wide, because it is measured in pixels.
        var width = v[1].position.x - v[0].position.x;
        Assert.InRange(width, 8, 30);                                   // a 20-unit glyph, not a 40-unit one
        Assert.Equal(width * 2, label.cachedTextGenerator.verts[1].position.x - label.cachedTextGenerator.verts[0].position.x, 2);
    }

    [Fact]
    public void FitterFollowsThePreferredSizeAndWrapsOnceTheWidthIsCapped()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var label = UIFactory.CreateText(canvas.transform, "t", string.Concat(Enumerable.Repeat("word ", 40)).Trim(), 20, new Vector2(10, 10));
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _t.Step();
        // At its preferred width the text needs no wrapping, so this is the height of a single
        // line, kept to compare with the wrapped height.
        var oneLine = label.rectTransform.rect.height;
        Assert.True(label.rectTransform.rect.width > 460, label.rectTransform.rect.width.ToString());
        Assert.Equal(label.preferredWidth, label.rectTransform.rect.width, 3);

        // If the fitter still drove the width, the next step would stretch the label back to its
        // preferred width and undo the 460 set below. The height stays fitted, so it grows with
        // the wrapped lines.
        fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        label.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 460);
        _t.Step();
        Assert.Equal(460, label.rectTransform.rect.width, 3);
        Assert.True(label.rectTransform.rect.height > 2 * oneLine, $"{label.rectTransform.rect.height} vs {oneLine}");
        Assert.True(label.cachedTextGenerator.lineCount > 2);
    }

    [Fact]
    public void OutlinesDrawFourTintedCopiesUnderTheText()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var label = UIFactory.CreateText(canvas.transform, "t", "a b", 20, new Vector2(300, 50));
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.red;
        outline.effectDistance = new Vector2(2, 3);
        var list = Fill(_t.Engine);
        Assert.Equal(5 * 2 * 4, list.VertexCount); // two visible letters, five times
        // The four copies come first in the list, at 2 letters * 4 vertices each, so the original
        // starts at index 4 * 8 = 32 and is painted over them.
        var v = list.Vertices;
        Assert.Equal(255, v[0].color.r);
        Assert.Equal(0, v[0].color.g);
        Assert.Equal(v[32].x + 2, v[0].x, 3);  // first copy: up and to the right of the original
        Assert.Equal(v[32].y + 3, v[0].y, 3);
        Assert.Equal(255, v[32].color.g);       // the original stays white, on top

        outline.enabled = false;
        // Switching the outline off is enough to have the mesh built again without copies; no call
        // to SetVerticesDirty is needed.
        Assert.Equal(2 * 4, Fill(_t.Engine).VertexCount);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var label = UIFactory.CreateText(canvas.transform, "t", "a fairly long caption that must wrap", 60, new Vector2(200, 60));
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 8;
        label.resizeTextMaxSize = 60;
        _t.Step();
        var size = label.fontSizeUsedForBestFit;
        // The range lies strictly inside the limits 8 and 60, so a search that merely returned one
        // of its ends would fail.
        Assert.InRange(size, 9, 40);
        var probe = label.GetGenerationSettings(new Vector2(200, 0));
        var gen = new TextGenerator();
        // The chosen size has to fit the 60-unit height at width 200 and the next size up must
        // not, which together prove it is the largest whole size that fits.
        Assert.True(gen.GetPreferredHeight(label.text, probe with { fontSize = size }) <= 60);
        Assert.True(gen.GetPreferredHeight(label.text, probe with { fontSize = size + 1 }) > 60);
    }

    /// <summary>
    /// Records how many quads it was handed, at four vertices each, and raises them all by 100 so
    /// that the effect can be seen in the draw list.
    /// </summary>
    private sealed class Lift : GameBehaviour, IMeshModifier
    {
        public int Quads;
        public void ModifyMesh(VertexHelper vh)
        {
            Quads = vh.currentVertCount / 4;
            var v = new UIVertex();
            for (var i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.position.y += 100;
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void ModifiersSeeEveryCharacterQuadAndMoveWhatIsDrawn()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var label = UIFactory.CreateText(canvas.transform, "t", "<b>h</b>i\u2001", 20, new Vector2(300, 50));
        var before = Fill(_t.Engine).Vertices[0].y;
        var lift = label.gameObject.AddComponent<Lift>();
        // The first Fill already built the mesh, so a rebuild is requested to have the newly added
        // modifier run.
        label.SetVerticesDirty();
        var after = Fill(_t.Engine).Vertices[0].y;
        Assert.Equal(3, lift.Quads); // tags make no quads; the placeholder does
        Assert.Equal(before + 100, after, 2);
    }
}
