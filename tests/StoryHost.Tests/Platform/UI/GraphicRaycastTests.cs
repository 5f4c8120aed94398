/*
 * Checks which screen points count as hits on a UI graphic, and in what order hits are reported.
 * The constructor builds one canvas on an 800 x 600 screen, and the tests place images around its
 * centre and probe them with pixel offsets. Most probes go through IsRaycastHit, which combines
 * the graphic's own flag and rectangle with the filters and canvas groups above it. The last step
 * up is the UI system's Raycast, which collects hits from several canvases into one list.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.UI;

public class GraphicRaycastTests : IDisposable
{
    private readonly TestEngine _t = new(new DeviceProfile("test", 800, 600, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 800, 600)));
    private readonly Canvas _canvas;
    /// <summary>
    /// Images made without a position sit in the middle of the canvas, so this point falls inside
    /// them whatever their size, and offsets from it compare directly with half sizes.
    /// </summary>
    private static readonly Vector2 _centre = new(400, 300);

    public GraphicRaycastTests() => _canvas = UIFactory.CreateCanvas("c");
    public void Dispose() => _t.Dispose();

    private sealed class Refuse : GameBehaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
    }

    // A mask whose hit test is reversed: inside its rectangle, pointers pass through.
    private sealed class ReversedMask : Mask
    {
        /// <summary>
        /// A disabled or inactive mask lets the point through, as it no longer takes part.
        /// Otherwise the containment result is negated, so a point outside the rectangle is the
        /// valid one.
        /// </summary>
        public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
            !isActiveAndEnabled || !RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
    }

    private Image Img(Transform parent, float size = 100) => UIFactory.CreateImage(parent, "i", new Vector2(size, size));

    [Fact]
    public void HitsNeedATargetInsideTheRectangle()
    {
        var image = Img(_canvas.transform);
        Assert.True(image.IsRaycastHit(_centre));
        // The image reaches 50 units from its centre, so this is exactly its corner. The edge
        // counts as inside, while 51 in the next check is beyond it.
        Assert.True(image.IsRaycastHit(_centre + new Vector2(50, 50)));
        Assert.False(image.IsRaycastHit(_centre + new Vector2(51, 0)));
        image.raycastTarget = false;
        Assert.False(image.IsRaycastHit(_centre));
        Assert.True(image.Raycast(_centre)); // the filter walk alone does not look at the flag
    }

    [Fact]
    public void FiltersOnTheObjectOrAboveRefuse()
    {
        var holder = UIFactory.CreateRect(_canvas.transform, "holder", new Vector2(100, 100));
        var image = Img(holder);
        var refuse = holder.gameObject.AddComponent<Refuse>();
        Assert.False(image.IsRaycastHit(_centre));
        // A disabled filter is skipped, so the hit comes back without removing the component.
        refuse.enabled = false;
        Assert.True(image.IsRaycastHit(_centre));
        image.gameObject.AddComponent<Refuse>();
        Assert.False(image.IsRaycastHit(_centre));
    }

    [Fact]
    public void MasksRefuseOutsideTheirRectangleAndAReversedMaskInside()
    {
        var mask = Img(_canvas.transform, 40);
        mask.gameObject.AddComponent<Mask>();
        // The child reaches 100 from the centre and the mask only 20. An offset of 60 is therefore
        // inside the child but outside the mask, which makes the mask the sole cause of the
        // refusal.
        var child = Img(mask.transform, 200);
        Assert.True(child.IsRaycastHit(_centre));
        Assert.False(child.IsRaycastHit(_centre + new Vector2(60, 0)));

        var hole = Img(_canvas.transform, 40);
        hole.gameObject.AddComponent<ReversedMask>();
        // The same offsets give the opposite answers here: the centre lies in the 40-unit hole and
        // is refused, while 60 is past the hole's edge at 20 but within the overlay's 200.
        var overlay = Img(hole.transform, 400);
        Assert.False(overlay.IsRaycastHit(_centre));
        Assert.True(overlay.IsRaycastHit(_centre + new Vector2(60, 0)));

        var clip = UIFactory.CreateRect(_canvas.transform, "clip", new Vector2(40, 40));
        clip.gameObject.AddComponent<RectMask2D>();
        var clipped = Img(clip, 200);
        Assert.True(clipped.IsRaycastHit(_centre));
        Assert.False(clipped.IsRaycastHit(_centre + new Vector2(60, 0)));
    }

    [Fact]
    public void AlphaThresholdRefusesTransparentPixels()
    {
        var tex = new StoryHost.Platform.Assets.Texture2D(2, 1);
        tex.SetPixel(0, 0, new Color(1, 1, 1, 0)); // left half transparent
        tex.SetPixel(1, 0, Color.white);
        // The two texels stretch over 100 units. Offset -30 is 20 units from the left edge, or 0.2
        // of the width, and lands on the transparent texel; offset 30 is at 0.8 and lands on the
        // white one.
        var image = UIFactory.CreateImage(_canvas.transform, "i", new Vector2(100, 50), sprite: UIFactory.CreateSprite(tex));
        // Until a threshold is set, transparent pixels are hit like opaque ones.
        Assert.True(image.IsRaycastHit(_centre + new Vector2(-30, 0)));
        image.alphaHitTestMinimumThreshold = 0.5f;
        Assert.False(image.IsRaycastHit(_centre + new Vector2(-30, 0)));
        Assert.True(image.IsRaycastHit(_centre + new Vector2(30, 0)));
    }

    [Fact]
    public void CanvasGroupsBlockUnlessAGroupBelowIgnoresThem()
    {
        var outer = UIFactory.CreateRect(_canvas.transform, "outer", new Vector2(100, 100));
        var outerGroup = outer.gameObject.AddComponent<CanvasGroup>();
        outerGroup.blocksRaycasts = false;
        outerGroup.interactable = false;
        var image = Img(outer);
        Assert.False(image.IsRaycastHit(_centre));
        Assert.False(CanvasGroup.BlocksRaycasts(image.transform));
        Assert.False(CanvasGroup.IsInteractable(image.transform));

        var inner = image.gameObject.AddComponent<CanvasGroup>();
        // The walk up the hierarchy stops at this group, so the outer group's two false flags no
        // longer reach the image.
        inner.ignoreParentGroups = true;
        Assert.True(image.IsRaycastHit(_centre));
        Assert.True(CanvasGroup.IsInteractable(image.transform));
    }

    [Fact]
    public void RaycastListsHitsTopMostFirstAcrossCanvases()
    {
        var below = Img(_canvas.transform, 200);
        below.name = "below";
        var above = Img(_canvas.transform, 50);
        above.name = "above";
        var overlay = UIFactory.CreateCanvas("overlay", sortingOrder: 1);
        var top = Img(overlay.transform, 10);
        top.name = "top";
        // It would be first in the list, since its canvas sorts higher, but without the flag it
        // must be left out.
        top.raycastTarget = false;
        var hits = new List<Graphic>();
        UISystem.For(_t.Engine).Raycast(_centre, hits);
        Assert.Equal(new[] { "above", "below" }, hits.Select(h => h.name));
        // The same list is passed again and must end up holding only the new hit, so Raycast may
        // not append to old results. At offset 60 the point is past the small image's 25 but
        // within the large one's 100.
        UISystem.For(_t.Engine).Raycast(_centre + new Vector2(60, 0), hits);
        Assert.Equal(new[] { "below" }, hits.Select(h => h.name));
    }

    [Fact]
    public void FiltersAboveACanvasThatSortsOnItsOwnDoNotApply()
    {
        var holder = UIFactory.CreateRect(_canvas.transform, "holder", new Vector2(100, 100));
        holder.gameObject.AddComponent<Refuse>();
        var nested = UIFactory.CreateRect(holder, "nested", new Vector2(100, 100)).gameObject.AddComponent<Canvas>();
        var image = Img(nested.transform);
        Assert.False(image.IsRaycastHit(_centre));
        // Once the nested canvas sorts on its own, the walk from the image no longer goes on to
        // the refusing holder.
        nested.overrideSorting = true;
        Assert.True(image.IsRaycastHit(_centre));
    }
}
