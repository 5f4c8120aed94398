/*
 * Runs each animation recipe of LittleGameDoTween on bare UI objects and checks positions,
 * colours, visibility and callbacks at chosen moments. Time moves only when a test steps the
 * engine, through Seconds or frame by frame, so the results do not depend on the machine's speed.
 * The helper sits on an object of its own, and some recipes animate that object itself. Callbacks
 * add a name to a shared list, whose content and order show when they ran. Separate tests cover
 * the number counter, a stopped flight, missing components and the global tween clear.
 */
using StoryHost.Games.Little;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Games.Little;

/// <summary>The animation helper's recipes: end states and callback order at their times, at 100 frames a second.</summary>
public class LittleGameDoTweenTests : IDisposable
{
    private const double Frame = 0.01;
    private readonly TestEngine _t = new();
    private readonly LittleGameDoTween _d;
    private readonly List<string> _calls = [];

    public LittleGameDoTweenTests() => _d = Ui("helper").AddComponent<LittleGameDoTween>();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Rounding keeps a quotient such as 28.999 from losing a frame, and the extra frame carries
    /// the clock past the moment asked for: Seconds(0.5) runs 51 steps, 0.51 s. Calls in a row add
    /// up these extra frames.
    /// </summary>
    private void Seconds(double s) => _t.Steps((int)Math.Round(s / Frame) + 1, Frame);

    /// <summary>
    /// Makes a callback that records its name, so a test can see whether, how often and in which
    /// order callbacks ran.
    /// </summary>
    private Action Called(string name) => () => _calls.Add(name);

    /// <summary>
    /// Builds an object with a RectTransform and, if asked, an Image or a Text. The parent is set
    /// with false, so the child keeps its local position instead of its world position.
    /// </summary>
    private static GameObject Ui(string name, GameObject? parent = null, bool image = false, bool text = false)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null)
            go.transform.SetParent(parent.transform, false);
        if (image)
            go.AddComponent<Image>();
        if (text)
            go.AddComponent<Text>();
        return go;
    }

    /// <summary>
    /// Each string must equal a case label in the test below, so a recipe is added or renamed in
    /// both places.
    /// </summary>
    public static TheoryData<string> Recipes => new()
    {
        "Popup closes, hiding the backdrop only at the end",
        "overall_situation_Popup reopened during a close stays open",
        "textshow twice: both hides act on the second text",
        "TextShowDTW closing hides at once",
        "TextPopDoTween rises, fades and hides",
        "HintPopDTW flashes the later of two active children",
        "blinkAnimi and MainStoryBlackAnimi call back after the fade",
        "drawAnimi rises 570, fades, hides, then calls back",
        "rewardRevelationDTW lifts, waits a second, returns, calls back",
        "snakeAnimi swings left, right, back to rest",
        "snakeAnimi with no swings ends at once",
        "cards deal into the next slot of the row",
        "exchanges swap positions",
        "ButtonMonrovia and CardsMonrovia switch the lock marks",
        "cartoonTxtFadeAnimi fades the frame in, types its line, then calls back",
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void ARecipeEndsWhereItsTimesSay(string recipe)
    {
        switch (recipe)
        {
            case "Popup closes, hiding the backdrop only at the end":
                {
                    var (pop, back) = (Ui("pop"), Ui("back"));
                    _d.Popup(pop, back, true);
                    Seconds(0.4);
                    Assert.Equal(Vector3.one, pop.transform.localScale);
                    _d.Popup(pop, back, false);
                    // About halfway through the close the backdrop is still on; it may go only
                    // together with the popup, which the next wait confirms.
                    Seconds(0.2);
                    Assert.True(back.activeSelf);
                    Seconds(0.2);
                    Assert.False(pop.activeSelf || back.activeSelf);
                    break;
                }
            case "overall_situation_Popup reopened during a close stays open":
                {
                    _d.mask = Ui("mask");
                    // Closing hides the mask at once, while the panel itself is still shrinking.
                    _d.overall_situation_Popup(false);
                    Assert.False(_d.mask.activeSelf);
                    Seconds(0.2);
                    _d.overall_situation_Popup(true);
                    Assert.True(_d.mask.activeSelf);
                    // A full second is enough for the interrupted close to have finished, so a
                    // leftover hide from it would show up in the checks below.
                    Seconds(1);
                    Assert.True(_d.gameObject.activeSelf);
                    Assert.Equal(Vector3.one, _d.transform.localScale);
                    break;
                }
            case "textshow twice: both hides act on the second text":
                {
                    var (first, second) = (Ui("first"), Ui("second"));
                    _d.textshow(first, 0.2f, 1);
                    Seconds(0.5);
                    _d.textshow(second, 0.2f, 1);
                    // By now 1.32 s have passed since the first call but only 0.81 s since the
                    // second. The hide that has fired therefore comes from the first call, yet it
                    // took the second text and left the first one showing.
                    Seconds(0.5 + 0.3);
                    Assert.True(first.activeSelf);
                    Assert.False(second.activeSelf);
                    Seconds(1);
                    Assert.True(first.activeSelf);
                    break;
                }
            case "TextShowDTW closing hides at once":
                {
                    var panel = Ui("panel");
                    // No time is stepped between this call and the check, so the hide has to
                    // happen inside the call.
                    _d.TextShowDTW(panel, false, 0.5f);
                    Assert.False(panel.activeSelf);
                    _d.TextShowDTW(panel, true, 0.5f);
                    Assert.True(panel.activeSelf);
                    Seconds(0.5);
                    Assert.Equal(Vector3.one, panel.transform.localScale);
                    break;
                }
            case "TextPopDoTween rises, fades and hides":
                {
                    // The recipe works on the helper's own object, so the label is added there and
                    // not on a separate one.
                    var label = _d.gameObject.AddComponent<Text>();
                    _d.TextPopDoTween();
                    Seconds(0.5);
                    Assert.Equal(0.5f, label.color.a, 2);
                    Seconds(0.5);
                    Assert.Equal(200, _d.transform.localPosition.y, 2);
                    Assert.True(_d.gameObject.activeSelf);
                    Seconds(0.5);
                    // The label ends as transparent black, so the recipe changes the whole colour
                    // and not alpha alone.
                    Assert.Equal(new Color(0, 0, 0, 0), label.color);
                    Assert.False(_d.gameObject.activeSelf);
                    break;
                }
            case "HintPopDTW flashes the later of two active children":
                {
                    var early = Ui("early", _d.gameObject, image: true).GetComponent<Image>()!;
                    var late = Ui("late", _d.gameObject, image: true).GetComponent<Image>()!;
                    // An inactive third child comes last in the row, to show that the recipe
                    // passes over it and picks the last active one.
                    Ui("hidden", _d.gameObject, image: true).SetActive(false);
                    _d.HintPopDTW();
                    Seconds(0.5);
                    // Colour channels are floats with white at 1, so 255 is a value the recipe
                    // wrote itself; it tells the flashed image from the untouched white one.
                    Assert.Equal(new Color(255, 255, 255, 1), late.color);
                    Assert.Equal(Color.white, early.color);
                    Seconds(1.5);
                    Assert.False(_d.gameObject.activeSelf);
                    break;
                }
            case "blinkAnimi and MainStoryBlackAnimi call back after the fade":
                {
                    var label = Ui("label", text: true);
                    var black = Ui("black", image: true);
                    _d.blinkAnimi(label, false, 0.5f, Called("blink"));
                    // Both recipes start together with fades of 0.5 s and 1 s, so the list must
                    // hold one name after the first wait and both after the second.
                    _d.MainStoryBlackAnimi(black, false, 1, Called("black"));
                    Seconds(0.5);
                    Assert.Equal(["blink"], _calls);
                    Assert.Equal(0, label.GetComponent<Text>()!.color.a, 3);
                    Seconds(0.5);
                    Assert.Equal(["blink", "black"], _calls);
                    Assert.False(black.activeSelf);
                    break;
                }
            case "drawAnimi rises 570, fades, hides, then calls back":
                {
                    var award = Ui("award", image: true);
                    award.transform.localPosition = new Vector3(5, 10, 0);
                    // The callback looks at the object's state at the moment it is called, which
                    // proves that the hide comes before it.
                    _d.drawAnimi(award, 0.2f, 1, () => _calls.Add(award.activeSelf ? "called while shown" : "called hidden"));
                    Seconds(1);
                    // The rise is added to the starting height: 10 + 570 = 580, with x unchanged.
                    Assert.Equal(new Vector3(5, 580, 0), award.transform.localPosition);
                    Assert.Equal(["called hidden"], _calls);
                    break;
                }
            case "rewardRevelationDTW lifts, waits a second, returns, calls back":
                {
                    var cover = Ui("cover");
                    _d.rewardRevelationDTW(cover, Called("back"));
                    Seconds(0.5);
                    Assert.Equal(200, cover.transform.localPosition.y, 2);
                    // The height is the same before and after this second, which shows the pause
                    // between the lift and the return.
                    Seconds(1);
                    Assert.Equal(200, cover.transform.localPosition.y, 2);
                    Seconds(0.5);
                    Assert.Equal(0, cover.transform.localPosition.y, 2);
                    Assert.Equal(["back"], _calls);
                    break;
                }
            case "snakeAnimi swings left, right, back to rest":
                {
                    var award = Ui("award");
                    var angles = new List<float>();
                    var n = 0;
                    // Each callback notes the angle reached and starts the next swing, until
                    // animEnd is set. Later calls pass null for the object, and the one given in
                    // the first call goes on moving.
                    void Next()
                    {
                        angles.Add(award.transform.localEulerAngles.z);
                        if (!_d.animEnd)
                            _d.snakeAnimi(null, 10, 0.2f, 3, ++n, Next);
                    }
                    _d.snakeAnimi(award, 10, 0.2f, 3, 0, Next);
                    Seconds(1);
                    // Euler angles are read from 0 to 360, so 350 is a swing to -10. Three swings
                    // and the return to rest give four callbacks of 0.2 s each, 0.8 s in all.
                    Assert.Equal([10f, 350f, 10f, 0f], angles.Select(a => MathF.Round(a)));
                    Assert.True(_d.animEnd);
                    break;
                }
            case "snakeAnimi with no swings ends at once":
                // With a swing count of 0 the first call is already the last: it makes the single
                // callback and sets animEnd.
                _d.snakeAnimi(Ui("award"), 10, 0.2f, 0, 0, Called("exchange"));
                Seconds(0.2);
                Assert.Equal(["exchange"], _calls);
                Assert.True(_d.animEnd);
                break;
            case "cards deal into the next slot of the row":
                {
                    var row = Ui("row");
                    row.transform.position = new Vector3(100, 50, 0);
                    // Slots are measured from the row's own position at x = 100. An empty row and
                    // a row with one card both give 67.5 to the right; three cards give 241.5,
                    // which is 174 more for two more cards.
                    Assert.Equal(new Vector3(167.5f, 50, 0), LittleGameDoTween.Cardsposition(row));
                    Ui("card", row);
                    Assert.Equal(new Vector3(167.5f, 50, 0), LittleGameDoTween.Cardsposition(row));
                    Ui("card", row);
                    Ui("card", row);
                    Assert.Equal(new Vector3(341.5f, 50, 0), LittleGameDoTween.Cardsposition(row));
                    var card = Ui("dealt");
                    _d.CardsAnimation(card, Ui("deck"), row);
                    Seconds(0.5);
                    Assert.Equal(new Vector2(341.5f, 50), ((RectTransform)card.transform).anchoredPosition);
                    // DeltaAngle treats 360 and 0 as the same direction, so a card that made full
                    // turns on its way still counts as upright.
                    Assert.Equal(0, Mathf.DeltaAngle(0, card.transform.eulerAngles.z), 2);
                    break;
                }
            case "exchanges swap positions":
                {
                    var (a, b, c) = (Ui("a"), Ui("b"), Ui("c"));
                    a.transform.localPosition = new Vector3(1, 0, 0);
                    b.transform.localPosition = new Vector3(2, 0, 0);
                    c.transform.localPosition = new Vector3(3, 0, 0);
                    // Clockwise, a takes b's place, b takes c's and c takes a's, so 1, 2, 3
                    // becomes 2, 3, 1. The anticlockwise call below undoes it.
                    _d.ExchangFuncTwoClockwise(a, b, c, 0.3f);
                    Seconds(0.3);
                    Assert.Equal((2f, 3f, 1f), (a.transform.localPosition.x, b.transform.localPosition.x, c.transform.localPosition.x));
                    _d.ExchangFuncTwoAnticlockwise(a, b, c, 0.3f);
                    _d.ExchangFuncOne(Ui("x"), Ui("y"), 0.3f);
                    Seconds(0.3);
                    Assert.Equal((1f, 2f, 3f), (a.transform.localPosition.x, b.transform.localPosition.x, c.transform.localPosition.x));
                    break;
                }
            case "cartoonTxtFadeAnimi fades the frame in, types its line, then calls back":
                {
                    var frame = Ui("frame", image: true);
                    // The frame starts transparent, so an alpha of 1 after the first wait can only
                    // come from the fade.
                    frame.GetComponent<Image>()!.color = new Color(1, 1, 1, 0);
                    var line = Ui("line", frame, text: true).GetComponent<Text>()!;
                    _d.cartoonTxtFadeAnimi(frame, 0.5f, "Once upon a time", Called("typed"));
                    Seconds(0.5);
                    Assert.Equal(1, frame.GetComponent<Image>()!.color.a, 3);
                    Assert.Empty(_calls);
                    // The line has 16 characters at 0.05 s each, 0.8 s in all, and 0.2 s is added
                    // as margin before the callback is checked.
                    Seconds(16 * 0.05 + 0.2);
                    Assert.Equal("Once upon a time", line.text);
                    Assert.Equal(["typed"], _calls);
                    break;
                }
            case "ButtonMonrovia and CardsMonrovia switch the lock marks":
                {
                    var button = Ui("button");
                    var control = button.AddComponent<Button>();
                    var mark = Ui("Monrovia", button);
                    // True enables the button and hides its lock mark; false does the reverse.
                    _d.ButtonMonrovia(true, button);
                    Assert.Equal((true, false), (control.enabled, mark.activeSelf));
                    _d.ButtonMonrovia(false, button);
                    Assert.Equal((false, true), (control.enabled, mark.activeSelf));
                    var cards = Ui("cards");
                    // Builds three cards with a mark under each and turns the marks off first, so
                    // finding them on afterwards is the recipe's work.
                    var marks = Enumerable.Range(0, 3).Select(i => { var m = Ui("Monrovia", Ui("card" + i, cards)); m.SetActive(false); return m; }).ToList();
                    _d.CardsMonrovia(cards);
                    Assert.All(marks, m => Assert.True(m.activeSelf));
                    break;
                }
        }
    }

    /// <summary>
    /// A row gives start, end, need, isshow and the texts expected in order. With isshow false the
    /// text is "value/need", otherwise the bare number. When end equals need and isshow is false,
    /// nothing is written.
    /// </summary>
    public static TheoryData<int, int, int, bool, string[]> Counts => new()
    {
        { 0, 4, 10, false, ["1/10", "2/10", "3/10", "4/10", "4/10"] },
        { 0, 4, 4, false, [] },
        { 5, 5, 10, true, ["5"] },
        { 2, 4, 0, true, ["3", "4", "4"] },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void JumpNumberCountsUpOverItsTime(int start, int end, int need, bool isshow, string[] shown)
    {
        var label = Ui("count", text: true).GetComponent<Text>()!;
        // Cleared so that it equals the starting value of last, and the first text written counts
        // as a change.
        label.text = "";
        var seen = new List<(string Text, double At)>();
        _d.StartCoroutine(_d.JumpNumber(start, end, 2, label, need, isshow));
        var last = "";
        // 301 frames cover 3 s, a second more than the count should take, so a late or surplus
        // text would be caught too.
        for (var f = 0; f <= 300; f++)
        {
            // Notes a text only when it differs from the one before, with the time stepped so far;
            // the assignment inside the tuple updates last in the same go.
            if (label.text != last)
                seen.Add((last = label.text, f * Frame));
            _t.Step(Frame);
        }
        // the last value is written twice, so only the distinct steps show as changes
        Assert.Equal(shown.Distinct(), seen.Select(s => s.Text));
        // The 2 s are shared evenly among the steps: counting 0 to 4 changes every 0.5 s, and 2 to
        // 4 every 1 s. The length check leaves out rows with fewer than two distinct texts, which
        // have no gap to measure.
        if (shown.Length > 2)
            Assert.Equal(2.0 / (end - start), seen[1].At - seen[0].At, 1);
    }

    [Fact]
    public void AKillRequestStopsAFlyingPieceWhereItIsAndTheCounterNeverStarts()
    {
        var piece = Ui("piece");
        var target = Ui("target");
        target.transform.localPosition = new Vector3(0, 400, 0);
        var counter = Ui("counter", text: true).GetComponent<Text>()!;
        counter.text = "0";
        // The piece flies to the target in 1 s, and only after it arrives would the counter run
        // from 0 to 3.
        _d.SlotsDebersAnimiTwo(piece, 1, target, 0, 3, counter, 5, true, false);
        Seconds(0.5);
        // The request is a flag which the helper picks up while stepping and then clears itself,
        // as the check below shows, so the next flight starts without it.
        _d.isKillDebersAnim = true;
        Seconds(0.1);
        var at = piece.transform.localPosition.y;
        // Any height strictly between the start at 0 and the target at 400 will do; what matters
        // is that it stays the same afterwards.
        Assert.InRange(at, 1, 399);
        Assert.False(_d.isKillDebersAnim);
        // Three more seconds are well beyond the rest of the flight, so a piece that was only
        // paused or a counter that was only delayed would show here.
        Seconds(3);
        Assert.Equal(at, piece.transform.localPosition.y);
        Assert.True(piece.activeSelf);
        Assert.Equal("0", counter.text);

        // without the kill the piece vanishes and the counter counts
        var other = Ui("other");
        _d.SlotsDebersAnimiTwo(other, 0.5f, target, 0, 3, counter, 5, true, false);
        // 0.5 s for the flight and 1.5 s for the count, after which the counter must stand at its
        // end value.
        Seconds(0.5 + 1.5);
        Assert.False(other.activeSelf);
        Assert.Equal("3", counter.text);
    }

    [Fact]
    public void AMissingComponentReachesTheCallerAsANullReference()
    {
        // The exception must come out of the call itself, since no frame is stepped in which a
        // tween could raise it.
        Assert.Throws<NullReferenceException>(() => _d.maskFadeAnimi(Ui("no image"), 1));
        Assert.Throws<NullReferenceException>(() => _d.ButtonMonrovia(true, Ui("no button")));
        _d.HeadListAnimation(null, Ui("btn"), Ui("target"), true);      // no images: nothing happens
    }

    [Fact]
    public void TheGlobalTweenClearStopsARecipeWithoutItsCallback()
    {
        _d.blinkAnimi(Ui("label", text: true), false, 1, Called("blink"));
        Seconds(0.5);
        // Kills the fade halfway; the second that follows would be long enough for it to end, so
        // an empty list shows that a killed tween does not call back.
        Tweens.KillAll();
        Seconds(1);
        Assert.Empty(_calls);
    }
}
