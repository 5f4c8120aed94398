/*
 * Exercises the tween shortcuts for interface objects: rectangles, images, canvas groups, sliders
 * and text labels. The constructor builds a canvas that the rectangle, image and slider tests use
 * as parent, while the label tests create their own game objects. Each test starts linear tweens,
 * steps time in tenths of a second and reads the properties back from the object. Most of the
 * expected values are therefore midpoints or simple fractions of the distance.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.Tween;

public class ShortcutExtensionsUITests : TweenTestBase
{
    /// <summary>
    /// Parent for the controls under test; xUnit constructs the class anew for each test case, so
    /// controls do not carry over between cases.
    /// </summary>
    private readonly Canvas _canvas;

    // In the constructor's body: the base class makes the engine the canvas is built in.
    public ShortcutExtensionsUITests() => _canvas = UIFactory.CreateCanvas();

    [Fact]
    public void AnchoredPositionSizeAndAxisMoves()
    {
        var r = UIFactory.CreateRect(_canvas.transform, "r", new Vector2(100, 100));
        r.TweenAnchorPos(new Vector2(40, -80), 1).SetEase(Ease.Linear);
        r.TweenSizeDelta(new Vector2(200, 50), 1, snapping: true).SetEase(Ease.Linear);
        var s = UIFactory.CreateRect(_canvas.transform, "s", new Vector2(10, 10), new Vector2(5, 5));
        // The rectangle starts at (5, 5). Halfway to y = 25 is 15, and x must stay at 5 because
        // this shortcut moves one axis.
        s.TweenAnchorPosY(25, 1).SetEase(Ease.Linear);
        Frames(5);
        Assert.Equal(new Vector2(20, -40), r.anchoredPosition);
        Assert.Equal(new Vector2(150, 75), r.sizeDelta);
        Assert.Equal(new Vector2(5, 15), s.anchoredPosition);
        Frames(5);
        Assert.Equal(new Vector2(40, -80), r.anchoredPosition);
    }

    [Fact]
    public void FadeChangesOnlyTheAlphaAndColourChangesAllChannels()
    {
        var faded = UIFactory.CreateImage(_canvas.transform, "a", new Vector2(10, 10), new Color(1, 0.5f, 0, 1));
        faded.TweenFade(0, 1).SetEase(Ease.Linear);
        // Color.clear has zero in all four channels, so halfway to white puts each of them, alpha
        // included, at 0.5.
        var coloured = UIFactory.CreateImage(_canvas.transform, "b", new Vector2(10, 10), Color.clear);
        coloured.TweenColor(Color.white, 1).SetEase(Ease.Linear);
        var group = _canvas.gameObject.AddComponent<CanvasGroup>();
        group.TweenFade(0.5f, 1).SetEase(Ease.Linear);
        Frames(5);
        Near(0.5f, faded.color.a);
        Assert.Equal((1f, 0.5f, 0f), (faded.color.r, faded.color.g, faded.color.b));
        Near(0.5f, coloured.color.r);
        Near(0.5f, coloured.color.a);
        Near(0.75f, group.alpha);
    }

    [Fact]
    public void SliderValueAndFillAmount()
    {
        var slider = ControlFactory.CreateSlider(_canvas.transform, "s", new Vector2(100, 10));
        // This tween lasts 2 seconds, so the half second stepped below covers a quarter of it.
        slider.TweenValue(1, 2).SetEase(Ease.Linear);
        var img = UIFactory.CreateImage(_canvas.transform, "i", new Vector2(10, 10));
        img.fillAmount = 0;
        // A fill amount ends at 1 at most, so the target 3 counts as 1 and the midpoint is 0.5,
        // not 1.5.
        img.TweenFillAmount(3, 1).SetEase(Ease.Linear);
        Frames(5);
        Near(0.25f, slider.value);
        Near(0.5f, img.fillAmount);
    }

    [Fact]
    public void KillingARectanglesTweensStopsAPieceInFlight()
    {
        // A piece flying into a counter shrinks as it goes; killing its tweens leaves it where it is and skips the completion.
        var piece = UIFactory.CreateRect(_canvas.transform, "piece", new Vector2(10, 10));
        var finished = false;
        piece.TweenLocalMove(new Vector3(100, 0, 0), 1).SetEase(Ease.Linear);
        piece.TweenScale(0, 1).SetEase(Ease.Linear).OnComplete(() => finished = true);
        Frames(4);
        // Both tweens have the rectangle as their target, so one call finds the two of them. At
        // 0.4 seconds x is 40 and the scale has fallen from 1 to 0.6, and later frames must not
        // change either.
        Assert.Equal(2, Tweens.Kill(piece));
        Frames(10);
        Near(40, piece.localPosition.x);
        Near(0.6f, piece.localScale.x);
        Assert.False(finished);
    }

    /// <summary>
    /// Progress counts visible characters when rich text is on: "Hello you" has 9, and 0.4 of that
    /// is 3.6, rounded to 4, with the open tag closed again. In the second case 2 of 5 characters
    /// replace the first 2 old ones. With rich text off the tags count as text, so half of 9
    /// characters gives "&lt;b&gt;H". At the end nothing of a longer old text remains.
    /// </summary>
    [Theory]
    [InlineData("", "<b>Hello</b> you", true, 0.4f, "<b>Hell</b>")]
    [InlineData("abcdefghij", "<color=#FF0000FF>12</color>345", true, 0.4f, "<color=#FF0000FF>12</color>cdefghij")]
    [InlineData("", "<b>Hi</b>", false, 0.5f, "<b>H")]
    [InlineData("old text", "new", true, 1f, "new")]
    public void TextTypesOverTheOldTextKeepingTagsWhole(string from, string to, bool richText, float at, string expected)
    {
        // The full type name is needed: from this namespace a bare Text would bind to the
        // namespace StoryHost.Tests.Platform.Text before the using directives are considered.
        var label = new GameObject("label").AddComponent<StoryHost.Platform.UI.Text>();
        label.text = from;
        label.TweenText(to, 1, richText).SetEase(Ease.Linear);
        // Turns the fraction of a one-second tween into whole frames, for example 0.4 into 4.
        Frames((int)Math.Round(at * 10));
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void ScrambledTextFillsTheRestWithThePoolsCharacters()
    {
        var label = new GameObject("label").AddComponent<StoryHost.Platform.UI.Text>();
        label.TweenText("ABCDEFGHIJ", 1, scrambleMode: ScrambleMode.Numerals).SetEase(Ease.Linear);
        Frames(3);
        Assert.StartsWith("ABC", label.text);
        // The scrambled tail pads the label to its final length from early on: 3 real letters plus
        // 7 digits.
        Assert.Equal(10, label.text.Length);
        Assert.All(label.text.Substring(3), c => Assert.True(char.IsDigit(c)));
    }
}
