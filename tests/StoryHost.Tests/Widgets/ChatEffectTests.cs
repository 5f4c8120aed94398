/*
 * Checks three chat effects by their visible results: dots that light in turn, two labels that
 * copy text and pulse together, and text bent round a circle. The first two are components driven
 * by stepping the WidgetRig with a fixed frame time, so the results depend on the number of steps
 * and not on real time. The curved text needs no frames: its mesh is built by hand and passed
 * straight to ModifyMesh.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;
using StoryHost.Widgets.Chat;

namespace StoryHost.Tests.Widgets;

/// <summary>The typing dots, the twin labels and the curved text.</summary>
public sealed class ChatEffectTests : IDisposable
{
    private readonly WidgetRig _r = new();
    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Builds a dot the way the widget expects it, with a child named "light"; the tests read that
    /// child's active state.
    /// </summary>
    private GameObject Dot(string name)
    {
        var dot = new GameObject(name);
        new GameObject("light").transform.SetParent(dot.transform, false);
        return dot;
    }

    [Fact]
    public void The_dots_light_one_after_the_other_a_fifth_of_a_second_each()
    {
        var dian = new GameObject("dots").AddComponent<TextWaitDian>();
        (dian.img_one, dian.img_Two, dian.img_Three) = (Dot("1"), Dot("2"), Dot("3"));
        // Writes the three lights as text, so "o.." means only the first is on. This makes a whole
        // run comparable as one list.
        string Lit() => string.Concat(new[] { dian.img_one, dian.img_Two, dian.img_Three }
            .Select(d => d!.transform.Find("light")!.gameObject.activeSelf ? "o" : "."));
        var seen = new List<string>();
        // Each dot stays lit for 0.2 seconds, so steps of 0.1 see it twice. Twelve steps cover 1.2
        // seconds, two full rounds of 0.6, which also checks the return from the third dot to the
        // first.
        for (var i = 0; i < 12; i++)
        {
            _r.Step(0.1);
            seen.Add(Lit());
        }
        Assert.Equal(["o..", "o..", ".o.", ".o.", "..o", "..o", "o..", "o..", ".o.", ".o.", "..o", "..o"], seen);
    }

    /// <summary>
    /// The label with the lower alpha is the one rewritten, so a text change happens where it is
    /// least visible.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, "new", "new")] // the fainter source follows the target
    [InlineData(1f, 0.5f, "old", "old")]
    [InlineData(1f, 1f, "old", "old")] // equal: the target follows
    public void The_fainter_label_takes_the_other_text(float sourceAlpha, float targetAlpha, string source, string target)
    {
        var auto = new GameObject("auto").AddComponent<AutoText>();
        auto.Source = UIFactory.CreateText(_r.Canvas.transform, "s", "old", 20, new Vector2(100, 40));
        auto.Target = UIFactory.CreateText(_r.Canvas.transform, "t", "new", 20, new Vector2(100, 40));
        auto.Source.color = new Color(1, 1, 1, sourceAlpha);
        auto.Target.color = new Color(1, 1, 1, targetAlpha);
        _r.Step();
        Assert.Equal((source, target), (auto.Source.text, auto.Target.text));
    }

    [Fact]
    public void The_pulse_swings_between_its_sizes()
    {
        var auto = new GameObject("auto").AddComponent<AutoText>();
        auto.Source = UIFactory.CreateText(_r.Canvas.transform, "s", "a", 20, new Vector2(100, 40));
        auto.Target = UIFactory.CreateText(_r.Canvas.transform, "t", "a", 20, new Vector2(100, 40));
        // The pulse runs only with this flag set.
        auto.isEff = true;
        var scales = new List<float>();
        // Four seconds in steps of 0.02, long enough to reach both ends. The size is seen only
        // once per frame, so the ranges below allow 0.02 inside the limits of 0.8 and 1.3.
        for (var i = 0; i < 200; i++)
        {
            _r.Step(0.02);
            scales.Add(auto.Target.transform.localScale.x);
            // Compared on every frame: the labels lie over each other, and different sizes would
            // show as a double image.
            Assert.Equal(auto.Target.transform.localScale, auto.Source.transform.localScale);
        }
        Assert.InRange(scales.Min(), 0.8f, 0.82f);
        Assert.InRange(scales.Max(), 1.28f, 1.3f);
    }

    [Fact]
    public void Characters_bend_over_the_top_of_the_circle_upright_to_it()
    {
        // The label's own text plays no part, since the quads are added by hand below.
        var label = UIFactory.CreateText(_r.Canvas.transform, "t", "", 20, new Vector2(400, 40));
        var circle = label.gameObject.AddComponent<CircleText>();
        circle.radius = 100;
        var vh = new VertexHelper();
        // Adds one character's four corners in the order bottom left, top left, top right, bottom
        // right. Centre relies on this order: corners 0 and 2 are opposite, so their average is
        // the middle.
        void Quad(float cx, float cy)
        {
            foreach (var (dx, dy) in new[] { (-5f, -5f), (-5f, 5f), (5f, 5f), (5f, -5f) })
                vh.AddVert(new Vector3(cx + dx, cy + dy, 0), new Color32(255, 255, 255, 255), Vector2.zero);
        }
        Quad(0, 7);
        // Distance along the line becomes distance along the arc: 100 * pi / 2, about 157, divided
        // by the radius 100 is an angle of pi / 2.
        Quad(100 * MathF.PI / 2, 7); // a quarter of the way round
        circle.ModifyMesh(vh);
        var v = new UIVertex();
        Vector3 Centre(int q)
        {
            vh.PopulateUIVertex(ref v, q * 4);
            var a = v.position;
            vh.PopulateUIVertex(ref v, q * 4 + 2);
            return (a + v.position) * 0.5f;
        }
        Assert.Equal(0, Centre(0).x, 3);
        Assert.Equal(7, Centre(0).y, 3); // the top of the circle keeps its height
        Assert.Equal(100, Centre(1).x, 3);
        // The centre moves 100 to the right and 100 down from the top, while its own height of 7
        // is added unturned.
        Assert.Equal(7 - 100, Centre(1).y, 3);
        // Vertex 4 is the second quad's bottom left corner, at (-5, -5) from its centre. A quarter
        // turn clockwise makes that (-5, 5), so from (100, -93) it lands on (95, -88). Rounding
        // removes float error.
        vh.PopulateUIVertex(ref v, 4);
        Assert.Equal(new Vector3(95, -88, 0), new Vector3(MathF.Round(v.position.x), MathF.Round(v.position.y), 0)); // turned a quarter
        // A radius of zero has no angle to compute, so the mesh must be left as it is; the already
        // bent quad serves as input.
        circle.radius = 0;
        var before = Centre(1);
        circle.ModifyMesh(vh);
        Assert.Equal(before, Centre(1));
    }
}
