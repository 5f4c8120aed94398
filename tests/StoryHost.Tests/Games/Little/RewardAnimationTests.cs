/*
 * Steps the reward animations through exact frame counts, so the results do not depend on the
 * clock. Each test builds a small object tree in code, starts an animation, advances the harness
 * engine in hundredths of a second and compares position, scale, alpha or active state at chosen
 * moments. For the light tests, Ring builds the slots and Run records which one lit and when.
 * xUnit creates a new instance per test case, so no harness is shared.
 */
using StoryHost.Games.Little;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Games.Little;

/// <summary>The lottery light, the flying resource icon, the reward icon and the health panel, at 100 frames a second.</summary>
public class RewardAnimationTests : IDisposable
{
    private const double Frame = 0.01;
    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Rounding guards against a quotient a hair under a whole number, and the extra frame lets an
    /// animation end even if the summed frame times fall short: Seconds(2.4) steps 241 frames.
    /// </summary>
    private void Seconds(double s) => _h.Engine.Steps((int)Math.Round(s / Frame) + 1, Frame);

    private static GameObject Ui(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null)
            go.transform.SetParent(parent.transform, false);
        return go;
    }

    // Slots of eight children each: the third is the highlight, the eighth the taken mark.
    private static (FruitAwardAnim Light, List<GameObject> Highlights) Ring(int slots, params int[] taken)
    {
        var ring = Ui("ring");
        var highlights = new List<GameObject>();
        for (var i = 0; i < slots; i++)
        {
            var slot = Ui("slot" + i, ring);
            for (var c = 0; c < 8; c++)
                Ui("child" + c, slot);
            highlights.Add(slot.transform.GetChild(2).gameObject);
            slot.transform.GetChild(7).gameObject.SetActive(taken.Contains(i));
        }
        // The light is added last, once the slots and their taken marks are in place.
        return (ring.AddComponent<FruitAwardAnim>(), highlights);
    }

    /// <summary>
    /// Notes a slot only when the lowest lit index changes. A dark frame puts last back to -1, so
    /// the same slot lighting up again counts as a new step.
    /// </summary>
    private static List<(int Slot, double At)> Run(ResourceHarness h, List<GameObject> highlights, double seconds)
    {
        var lit = new List<(int, double)>();
        var last = -1;
        for (var f = 1; f <= seconds / Frame; f++)
        {
            h.Engine.Step(Frame);
            var now = highlights.FindIndex(x => x.activeSelf);
            if (now != last && now >= 0)
                lit.Add((now, f * Frame));
            last = now;
        }
        return lit;
    }

    /// <summary>
    /// Laps before the last pass all eight slots; the last runs from slot 0 to slot 5, which is six
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(3, 8 + 8 + 6)]
    [InlineData(1, 6)]
    public void TheLightRunsItsLapsFasterEachTimeAndStopsOnTheWinner(int laps, int steps)
    {
        var (light, highlights) = Ring(8);
        var calls = 0;
        light.StartAnim(5, 10, laps, () => calls++);
        var lit = Run(_h, highlights, 10);
        Assert.Equal(steps, lit.Count);
        Assert.Equal(5, lit[^1].Slot);
        Assert.Equal(1, calls);
        Assert.Single(highlights, h => h.activeSelf);
        if (laps == 3)
        {
            // 7 slots a second in the first lap, 9 in the last
            var first = (lit[7].At - lit[0].At) / 7;
            // Five intervals within the six steps of the last lap. The pace is speed less the laps
            // left: 10 - 3 = 7, then 10 - 1 = 9. The upper bounds leave room for steps that wait
            // for a whole frame, such as 0.15 s instead of 0.143.
            var last = (lit[^1].At - lit[^6].At) / 5;
            Assert.InRange(first, 1.0 / 7, 1.0 / 6);
            Assert.InRange(last, 1.0 / 9, 1.0 / 8);
        }
    }

    [Fact]
    public void TakenSlotsAreSkippedAndSingleOrStuckLightsBehaveAsTheyMust()
    {
        var (light, highlights) = Ring(6, 1, 3);
        var calls = 0;
        light.StartAnim(3, 10, 1, () => calls++);       // the winner is taken: the light stops on slot 2
        var lit = Run(_h, highlights, 5);
        Assert.Equal([0, 2], lit.Select(l => l.Slot));
        Assert.Equal(1, calls);

        var (single, singleHighlights) = Ring(3, 0, 2);
        single.StartAnim(1, 10, 2, () => calls++);
        // Slot 1 is the only free one, so the callback has already run when StartAnim returns,
        // before any frame.
        Assert.Equal(2, calls);
        Assert.DoesNotContain(singleHighlights, h => h.activeSelf);

        var (stuck, stuckHighlights) = Ring(4);
        stuck.StartAnim(2, 3, 3, () => calls++);       // speed not above the laps: it never moves
        Assert.Empty(Run(_h, stuckHighlights, 3));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AResourceIconFliesOutThenIntoItsCounterAndFades()
    {
        var icon = Ui("coin");
        var image = icon.AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0);
        var counter = Ui("counter");
        // Neither object has a parent, so this position can be compared directly with the icon's
        // anchored position.
        counter.transform.position = new Vector3(300, 900, 0);
        icon.AddComponent<resourcesDoTween>().ResourcesMoneyAnimation(3, counter);
        var rect = (RectTransform)icon.transform;
        _h.Engine.Steps(130, Frame);              // the turn at the spot
        Assert.InRange((rect.anchoredPosition - new Vector2(-389.29f, -603)).magnitude, 0, 0.5f);
        Assert.Equal(0.8f, rect.localScale.x, 2);
        Assert.Equal(1, image.color.a, 2);
        Seconds(2.4);
        Assert.InRange((rect.anchoredPosition - new Vector2(300, 900)).magnitude, 0, 0.01f);
        Assert.Equal(0.5f, rect.localScale.x, 3);
        Assert.Equal(0, image.color.a, 3);
        Assert.True(icon.activeSelf);
    }

    [Fact]
    public void AnAwardIconTakesThePictureSpotAndSizeOfItsType()
    {
        var coin = new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // Answers for one path and only as a Sprite; type 4 therefore gets null, and it is tried
        // first, while the icon is still untouched.
        _h.Create((path, type) => path == "Textures/shop/shop_icon_money_3" && type == typeof(Sprite) ? coin : null);
        var icon = Ui("award");
        var image = icon.AddComponent<Image>();
        var award = icon.AddComponent<AwardIcon>();

        award.SetImageSprite(4);                  // the diamonds are not in the content: nothing changes
        Assert.Null(image.sprite);
        Assert.Equal(Vector3.zero, icon.transform.localPosition);

        award.SetImageSprite(5);
        Assert.Same(coin, image.sprite);
        Assert.Equal(new Vector3(0, 30, 0), icon.transform.localPosition);
        Assert.Equal(new Vector2(133, 122), ((RectTransform)icon.transform).rect.size);
    }

    [Fact]
    public void TheHealthPanelStaysItsTimeAndItsHidingDiscardsEveryTween()
    {
        var panel = Ui("hp");
        var image = panel.AddComponent<Image>();
        var hp = panel.AddComponent<DataHpCtrl>();
        panel.SetActive(false);
        var other = Ui("other");
        // An unrelated ten-second tween, there to show that hiding the panel stops tweens on other
        // objects too.
        other.transform.TweenLocalMove(new Vector3(1000, 0, 0), 10);

        hp.PlayDataViewHp(3);
        Seconds(1);
        Assert.Equal(1, image.color.a, 3);
        Seconds(2);
        Assert.Equal(1, image.color.a, 3);
        Assert.True(panel.activeSelf);
        Seconds(1);
        Assert.False(panel.activeSelf);
        var stoppedAt = other.transform.localPosition.x;
        // Strictly between start and end: a tween that never began or had already finished would
        // also stand still in the next second and prove nothing.
        Assert.InRange(stoppedAt, 1, 999);
        Seconds(1);
        Assert.Equal(stoppedAt, other.transform.localPosition.x);
    }
}
