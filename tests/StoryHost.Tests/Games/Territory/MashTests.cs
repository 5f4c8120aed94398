/*
 * Checks the cutter controller without real input: legs are steered by writing swipe points or
 * calling the swipe methods, and frames are stepped by hand. Build wires a controller to bare
 * objects, a test steps once so it starts, then places the cutter and swipes. Speed is 10 units a
 * frame, so expected positions follow from frame counts.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Games.Territory;

public class MashTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance per test, so no engine or scene object is shared
    /// between tests.
    /// </summary>
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Field
    {
        public mash Controller = null!;
        public GameObject Cutter = null!;
        public GameObject Masks = null!;
        public GameObject Lines = null!;
        public GameObject[] Balls = null!;
    }

    /// <summary>
    /// Each position becomes one ball, in order, so Balls[i] matches the i-th argument. The
    /// controller has not started on return; the caller must step a frame first.
    /// </summary>
    private static Field Build(params Vector2[] balls)
    {
        var root = new GameObject("field");
        var template = GameObject.CreateTemplate("mask");
        template.AddComponent<RectTransform>();
        template.AddComponent<UIMeshGraphic>();
        template.AddComponent<PolygonUIMesh>();

        var f = new Field
        {
            Cutter = new GameObject("cutter"),
            Masks = new GameObject("masks"),
            Lines = new GameObject("lines"),
        };
        f.Balls = balls.Select((p, i) =>
        {
            var b = new GameObject("ball" + i);
            b.transform.localPosition = p;
            return b;
        }).ToArray();
        f.Controller = root.AddComponent<mash>();
        f.Controller.speed = 10;
        f.Controller.maskPrefab = template;
        f.Controller.MaskParent = f.Masks;
        f.Controller.DrawLineList = f.Lines;
        f.Controller.dragTarget = f.Cutter.AddComponent<RectTransform>();
        f.Controller.ballList = f.Balls;
        return f;
    }

    /// <summary>
    /// Sets the two swipe points so that their difference is delta, lets change() turn the cutter,
    /// then runs the leg. With speed 10, a leg covers 10 × frames units unless the trail stops it.
    /// </summary>
    private void Swipe(Field f, Vector2 delta, int frames)
    {
        f.Controller.StarPosi = Vector2.zero;
        f.Controller.EndPosi = delta;
        f.Controller.change();
        _t.Steps(frames);
    }

    [Fact]
    public void Closed_loop_draws_a_mask_takes_the_ball_and_clears_the_trail()
    {
        var f = Build(new Vector2(-125, -150), new Vector2(300, 300));
        _t.Step(); // the controller starts
        f.Cutter.transform.localPosition = new Vector3(-200, -200, 0);

        // The legs run from (-200, -200) to (-100, -200), (-100, -100) and (-150, -100); each leg
        // leaves one line piece.
        Swipe(f, Vector2.right, 10);
        Swipe(f, Vector2.up, 10);
        Swipe(f, Vector2.left, 5);
        Assert.Equal(3, f.Lines.transform.childCount);
        // Twelve frames would reach y = -220, but the first leg is met at y = -200 after ten, and
        // the cutter stops there.
        Swipe(f, Vector2.down, 12);

        Assert.Equal(new Vector3(-150, -200, 0), f.Cutter.transform.localPosition);
        Assert.Equal(1, f.Masks.transform.childCount);
        var mesh = f.Masks.transform.GetChild(0).GetComponent<PolygonUIMesh>()!;
        // The enclosed 50 × 100 rectangle gives two triangles, six indices. It holds the ball at
        // (-125, -150) but not the one at (300, 300).
        Assert.Equal(6, mesh.tri.Length);
        Assert.Single(f.Controller.AllPolygon);
        Assert.Equal(0, f.Lines.transform.childCount);
        Assert.False(f.Balls[0].activeSelf);
        Assert.True(f.Balls[1].activeSelf);
        Assert.Equal(1, f.Controller.KillBall);
        // The count starts at 10 and gains one for the claimed ball.
        Assert.Equal(11, f.Controller.energynum);
    }

    [Fact]
    public void Swipe_on_the_screen_turns_the_cutter()
    {
        var f = Build();
        var area = new GameObject("swipe area").AddComponent<RectTransform>();
        area.sizeDelta = new Vector2(400, 400);
        f.Controller.dragRangeRect = area;
        _t.Step();
        f.Cutter.transform.localPosition = new Vector3(100, 100, 0);

        f.Controller.BeginSwipe(new Vector2(20, 20), null);
        // The swipe covers (4, 60), mostly y, so it reads as up; two frames then move the cutter
        // 20 units.
        f.Controller.EndSwipe(new Vector2(24, 80), null);
        _t.Steps(2);

        Assert.Equal(Direction.up, f.Controller.Cutter.direction);
        Assert.Equal(new Vector3(100, 120, 0), f.Cutter.transform.localPosition);
    }

    [Fact]
    public void Line_piece_runs_from_the_leg_start_to_the_cutter()
    {
        var f = Build();
        _t.Step();
        f.Cutter.transform.localPosition = new Vector3(100, 100, 0);

        Swipe(f, Vector2.up, 3);

        var piece = f.Lines.transform.GetChild(0);
        Assert.Equal("LineObj", piece.gameObject.name);
        Assert.Equal(new Vector3(100, 100, 0), piece.localPosition);
        var rect = (RectTransform)piece;
        // Length is 3 frames × 10 units, thickness 5. The pivot at the middle of the left edge
        // keeps the start fixed, and the 90° turn points the piece up.
        Assert.Equal(new Vector2(30, 5), rect.sizeDelta);
        Assert.Equal(new Vector2(0, 0.5f), rect.pivot);
        Assert.False(piece.GetComponent<Image>()!.raycastTarget);
        Assert.Equal(90, piece.localEulerAngles.z, 3);
    }
}
