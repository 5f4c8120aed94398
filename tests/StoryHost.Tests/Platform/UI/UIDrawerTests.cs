/*
 * Checks the draw list the UI produces: masks, clipping, canvas order, fading, mesh rebuilding and
 * grey materials. A test builds a small hierarchy on the shared canvas, calls Fill to prepare a
 * frame and collect its commands, and usually compares the compact text from Describe with the
 * expected sequence. The canvas has one unit per pixel on an 800 x 600 screen, so an object at
 * offset 0 is centred on (400, 300), and the expected coordinates follow from that.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.UI;

public class UIDrawerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time the
    /// canvas is created; CreateCanvas takes no engine argument, yet the canvas shows up in this
    /// engine's UI.
    /// </summary>
    private readonly TestEngine _t = new(new DeviceProfile("test", 800, 600, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 800, 600)));
    private readonly Canvas _canvas;

    public UIDrawerTests() => _canvas = UIFactory.CreateCanvas("c");
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// PrepareFrame has to run before the drawer, as it brings meshes and layout up to date. The
    /// drawer is looked up as a service, the way a frame would find it, rather than through the UI
    /// system.
    /// </summary>
    private DrawList Fill()
    {
        var ui = UISystem.For(_t.Engine);
        ui.PrepareFrame();
        var list = new DrawList();
        ((IFrameDrawer)_t.Engine.FindService<IFrameDrawer>()!).Fill(_t.Engine, list);
        return list;
    }

    /// <summary>
    /// Writes one word per command. M1:8 is a mesh draw of 8 vertices at stencil depth 1, with !
    /// after the depth for a NotEqual test and * for Always; +1 and -1 push and pop a mask,
    /// S(x,y,width,height) sets a clip and S() removes it.
    /// </summary>
    private static string Describe(DrawList list) => string.Join(" ", list.Commands.Select(c => c.Kind switch
    {
        DrawKind.Mesh => $"M{c.StencilRef}{(c.Stencil == StencilTest.NotEqual ? "!" : c.Stencil == StencilTest.Always ? "*" : "")}:{c.VertexCount}",
        DrawKind.StencilPush => $"+{c.StencilRef}",
        DrawKind.StencilPop => $"-{c.StencilRef}",
        _ => c.Clip is { } r ? $"S({r.x},{r.y},{r.width},{r.height})" : "S()",
    }));

    private Image Img(Transform parent, string name, float size = 100, float x = 0) =>
        UIFactory.CreateImage(parent, name, new Vector2(size, size), anchoredPosition: new Vector2(x, 0));

    [Fact]
    public void NestedMasksRaiseAndLowerTheStencilDepth()
    {
        var outer = Img(_canvas.transform, "outer");
        outer.gameObject.AddComponent<Mask>();
        Img(outer.transform, "inside");
        var inner = Img(outer.transform, "inner", 50);
        inner.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Img(inner.transform, "deep");
        // Drawn after both masks are popped, so it is back at depth 0.
        Img(_canvas.transform, "after");

        // outer's own graphic and its first child merge into one draw at depth 1
        Assert.Equal("+1 M1:8 +2 M2:4 -2 -1 M0:4", Describe(Fill()));
    }

    [Fact]
    public void MaskWithoutGraphicOrDisabledDoesNotClip()
    {
        var holder = UIFactory.CreateRect(_canvas.transform, "holder", new Vector2(100, 100));
        holder.gameObject.AddComponent<Mask>();
        Img(holder, "child");
        var masked = Img(_canvas.transform, "masked");
        var mask = masked.gameObject.AddComponent<Mask>();
        mask.enabled = false;
        Img(masked.transform, "child2");
        // Neither mask takes effect, so no stencil command appears and the three images, at 4
        // vertices each, merge into one draw.
        Assert.Equal("M0:12", Describe(Fill()));
    }

    [Fact]
    public void UnmaskableAndCutOutGraphicsUnderAMask()
    {
        var m = Img(_canvas.transform, "mask");
        m.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Img(m.transform, "free").maskable = false;
        var hole = Img(m.transform, "hole");
        hole.material = new Material("hole") { stencilMode = MaterialStencilMode.NotEqual };
        // The unmaskable image ignores the stencil and the hole draws only where the mask is not.
        // Their tests differ, so they cannot share a draw, and the hidden mask graphic adds no
        // mesh of its own.
        Assert.Equal("+1 M0*:4 M1!:4 -1", Describe(Fill()));
    }

    [Fact]
    public void RectMasksSetIntersectedScissorsAndSkipHiddenGraphics()
    {
        var outer = UIFactory.CreateRect(_canvas.transform, "outer", new Vector2(200, 100)); // screen (300,250)-(500,350)
        outer.gameObject.AddComponent<RectMask2D>();
        var inner = UIFactory.CreateRect(outer, "inner", new Vector2(100, 200), new Vector2(100, 0)); // (450,200)-(550,400)
        inner.gameObject.AddComponent<RectMask2D>().padding = new Vector4(10, 0, 0, 0);
        Img(inner, "visible");
        Img(inner, "outside", 10, -80); // entirely left of the clip
        Img(_canvas.transform, "free");
        // The padding moves the inner left edge from 450 to 460, and the outer mask cuts the rest
        // to x 460..500 and y 250..350, hence 40 x 100. The image at x 415..425 adds no vertices.
        // Leaving the inner mask restores the outer clip, and leaving that one removes clipping.
        Assert.Equal("S(300,250,200,100) S(460,250,40,100) M0:4 S(300,250,200,100) S() M0:4", Describe(Fill()));
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndNestedOverridesSortOnTheirOwn()
    {
        var top = UIFactory.CreateCanvas("top", sortingOrder: 5);
        Img(top.transform, "t", 10);
        Img(_canvas.transform, "a", 20);
        var nested = UIFactory.CreateRect(_canvas.transform, "nested", new Vector2(10, 10)).gameObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 9;
        Img(nested.transform, "n", 30);
        Img(_canvas.transform, "b", 40);

        var ui = UISystem.For(_t.Engine);
        Assert.Equal(new[] { "c", "top", "nested" }, ui.GetSortedCanvases().Select(c => c.name));
        var drawn = new List<Graphic>();
        ui.CollectGraphics(drawn);
        // The nested canvas sits between a and b in the hierarchy but is taken out of that order
        // and drawn last, because its own order 9 is above 5.
        Assert.Equal(new[] { "a", "b", "t", "n" }, drawn.Select(g => g.name));
        // Depth counts through all canvases: n is the only graphic of its canvas, yet it gets 3.
        Assert.Equal(3, drawn[3].depth);
    }

    [Fact]
    public void GroupsFadeAndInactiveOrDisabledGraphicsAreSkipped()
    {
        var group = UIFactory.CreateRect(_canvas.transform, "group", new Vector2(10, 10));
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var faded = Img(group, "faded");
        faded.color = new Color(1, 1, 1, 0.5f);
        Img(group, "off").gameObject.SetActive(false);
        Img(group, "disabled").enabled = false;
        var list = Fill();
        Assert.Equal("M0:4", Describe(list));
        // The product is 63.75, which rounds to 64.
        Assert.Equal(64, list.Vertices[0].color.a); // 255 · 0.5 · 0.5
    }

    [Fact]
    public void MeshesAreRebuiltOnlyWhenTheyChange()
    {
        var image = Img(_canvas.transform, "i");
        Fill();
        var built = image.MeshVersion;
        image.rectTransform.anchoredPosition = new Vector2(50, 0);
        var moved = Fill();
        // Moving leaves the mesh alone: positions are applied when the list is filled, so the new
        // place shows without a rebuild. Colour and size are part of the mesh, and changing either
        // one costs one rebuild.
        Assert.Equal(built, image.MeshVersion);
        Assert.Equal(400, moved.Vertices[0].x); // left edge moved from 350 to 400

        image.color = Color.red;
        Fill();
        Assert.Equal(built + 1, image.MeshVersion);
        image.rectTransform.sizeDelta = new Vector2(10, 10);
        Assert.Equal(445, Fill().Vertices[0].x); // centred on 450 now, 10 wide
        Assert.Equal(built + 2, image.MeshVersion);
    }

    [Fact]
    public void CopiesDrawLikeTheirOriginals()
    {
        var sprite = UIFactory.CreateSprite(new Texture2D(8, 8), new Vector4(2, 2, 2, 2));
        var original = UIFactory.CreateImage(_canvas.transform, "o", new Vector2(40, 40), Color.red, sprite, new Vector2(-100, 0));
        original.type = Image.Type.Sliced;
        original.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Img(original.transform, "child", 10);
        // The child and the mask are in place before the copy is made, so both have to come along,
        // as the second +1 M1:4 -1 shows.
        var copy = Object.Instantiate(original.gameObject, _canvas.transform);
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(100, 0);

        var list = Fill();
        Assert.Equal("+1 M1:4 -1 +1 M1:4 -1", Describe(list));
        var copiedImage = copy.GetComponent<Image>()!;
        Assert.Equal(Image.Type.Sliced, copiedImage.type);
        Assert.Same(sprite, copiedImage.sprite);
        Assert.Equal(Color.red, copiedImage.color);
        // A sliced image with borders on all sides is nine patches of 4 vertices. Describe cannot
        // show this, since a push prints only its depth.
        Assert.Equal(36, copiedImage.VertexCount);
    }

    private sealed class Shift : GameBehaviour, IMeshModifier
    {
        public void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (var i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.position.y += 7;
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void MeshModifiersRunBeforeDrawing()
    {
        var image = Img(_canvas.transform, "i");
        var shift = image.gameObject.AddComponent<Shift>();
        // Vertex 0 is the lower left corner: 300 - 50 = 250, plus the 7 added by the modifier.
        Assert.Equal(257, Fill().Vertices[0].y);
        shift.enabled = false;
        // Requests a rebuild, so that the mesh is generated again without the disabled modifier.
        image.SetVerticesDirty();
        Assert.Equal(250, Fill().Vertices[0].y);
    }

    [Fact]
    public void RendererMeshesAndUIMeshesDrawTheirTriangles()
    {
        var poly = UIFactory.CreateRect(_canvas.transform, "poly", new Vector2(10, 10)).gameObject.AddComponent<UIMeshGraphic>();
        poly.SetMesh(new[] { new Vector3(0, 0), new Vector3(10, 0), new Vector3(0, 10), new Vector3(10, 10) }, new[] { 0, 1, 2, 2, 1, 3 });
        var bare = UIFactory.CreateRect(_canvas.transform, "bare", new Vector2(10, 10)).gameObject.AddComponent<CanvasRenderer>();
        bare.SetMesh(new Mesh { vertices = new[] { new Vector3(0, 0), new Vector3(5, 0), new Vector3(0, 5) }, triangles = new[] { 0, 1, 2 } });
        var list = Fill();
        Assert.Equal("M0:7", Describe(list));
        // The quad shares its 4 vertices between two triangles, 6 indices, and the bare renderer
        // adds 3 of each, giving 7 vertices and 9 indices in one draw.
        Assert.Equal(9, list.IndexCount);
        var built = poly.MeshVersion;
        poly.SetMesh(new[] { new Vector3(0, 0), new Vector3(10, 0), new Vector3(0, 10), new Vector3(10, 10) }, new[] { 0, 1, 2, 2, 1, 3 });
        Fill();
        Assert.Equal(built, poly.MeshVersion); // the same mesh again is not rebuilt
        // With a single vertex only index 0 is valid, so index 1 is refused when the mesh is set,
        // not later while drawing.
        Assert.Throws<ArgumentOutOfRangeException>(() => poly.SetMesh(new[] { Vector3.zero }, new[] { 0, 0, 1 }));
    }

    // The grey-out effect as widgets set it: the grey shader alone, or its "_Gray" amount driven each frame.
    [Theory]
    [InlineData(null, 76, 76, 76)]        // the grey shader without an amount draws fully grey
    [InlineData(1f, 76, 76, 76)]
    [InlineData(0f, 255, 0, 0)]
    [InlineData(0.5f, 166, 38, 38)]
    public void GreyMaterialsDrawGreyPixelsWithoutSplittingTheDraw(float? amount, byte r, byte g, byte b)
    {
        var material = new Material(new Shader(Material.GrayShaderName));
        // Null leaves the amount unset, which is a different case from setting it to 0: unset
        // draws fully grey, 0 keeps the colour.
        if (amount is { } a) material.SetFloat("_Gray", a);
        var grey = UIFactory.CreateImage(_canvas.transform, "grey", new Vector2(100, 100), Color.red, anchoredPosition: new Vector2(-100, 0));
        grey.material = material;
        UIFactory.CreateImage(_canvas.transform, "plain", new Vector2(100, 100), Color.red, anchoredPosition: new Vector2(100, 0));

        var list = Fill();
        Assert.Equal("M0:8", Describe(list));
        var frame = new SoftwareRasterizer(800, 600);
        frame.Draw(list);
        var p = frame.PixelAt(300, 300);
        // Full grey turns red 255 into 76 in all channels. An amount of 0.5 lies halfway between:
        // (255 + 76) / 2 gives about 166 for red and (0 + 76) / 2 gives 38 for the others.
        Assert.Equal((r, g, b), (p.r, p.g, p.b));
        var plain = frame.PixelAt(500, 300);
        Assert.Equal(((byte)255, (byte)0, (byte)0), (plain.r, plain.g, plain.b));

        material.SetFloat("_Gray", 0); // a button made interactable again
        // Only the material was changed, not the image, so this also proves that a new fill picks
        // up the current amount.
        frame.Draw(Fill());
        Assert.Equal(255, frame.PixelAt(300, 300).r);
    }
}
