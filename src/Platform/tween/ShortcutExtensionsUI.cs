/*
 * Builds tweens for UI components from pairs of lambdas that read and write one property of the
 * target. Single-axis rectangle tweens pass a full Vector2 and constrain it to one axis; punches
 * and shakes go through anchoredPosition3D. TweenText differs from the rest: it tweens a progress
 * number from 0 to 1 and lets TextReveal.At turn each value into the string to show.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Platform.Tween;

/// <summary>Tweens of UI rectangles, graphics, canvas groups and sliders; each has the component as its target.</summary>
public static class ShortcutExtensionsUI
{
    // Colour and alpha of any graphic (images and texts alike).

    public static TweenerCore<Color> TweenColor(this Graphic target, Color endValue, float duration) =>
        Tweens.To(() => target.color, c => target.color = c, endValue, duration).SetTarget(target);

    /// <summary>Tweens only the alpha; the colour channels keep whatever they hold.</summary>
    public static TweenerCore<Color> TweenFade(this Graphic target, float endValue, float duration) =>
        Tweens.ToAlpha(() => target.color, c => target.color = c, endValue, duration).SetTarget(target);

    public static TweenerCore<float> TweenFade(this CanvasGroup target, float endValue, float duration) =>
        Tweens.To(() => target.alpha, a => target.alpha = a, endValue, duration).SetTarget(target);

    /// <summary>
    /// The end is clamped before the tween is made. With 1.5 from an empty image, a linear tween
    /// would otherwise go past 1 after two thirds of the duration; clamped, it takes the whole time
    /// to fill.
    /// </summary>
    public static TweenerCore<float> TweenFillAmount(this Image target, float endValue, float duration) =>
        Tweens.To(() => target.fillAmount, f => target.fillAmount = f, Mathf.Clamp01(endValue), duration).SetTarget(target);

    public static TweenerCore<float> TweenValue(this Slider target, float endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.value, v => target.value = v, endValue, duration).SetOptions(snapping).SetTarget(target);

    // Rectangles.

    public static TweenerCore<Vector2> TweenAnchorPos(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.anchoredPosition, p => target.anchoredPosition = p, endValue, duration).SetOptions(snapping).SetTarget(target);

    /// <summary>
    /// The 0 for y is only filler: the X constraint keeps the tween off y, so SetOptions mustn't be
    /// dropped, or the rectangle would also slide to y = 0.
    /// </summary>
    public static TweenerCore<Vector2> TweenAnchorPosX(this RectTransform target, float endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.anchoredPosition, p => target.anchoredPosition = p, new Vector2(endValue, 0), duration)
            .SetOptions(AxisConstraint.X, snapping).SetTarget(target);

    public static TweenerCore<Vector2> TweenAnchorPosY(this RectTransform target, float endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.anchoredPosition, p => target.anchoredPosition = p, new Vector2(0, endValue), duration)
            .SetOptions(AxisConstraint.Y, snapping).SetTarget(target);

    public static TweenerCore<Vector3> TweenAnchorPos3D(this RectTransform target, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.anchoredPosition3D, p => target.anchoredPosition3D = p, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector2> TweenAnchorMin(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.anchorMin, a => target.anchorMin = a, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector2> TweenAnchorMax(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.anchorMax, a => target.anchorMax = a, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector2> TweenPivot(this RectTransform target, Vector2 endValue, float duration) =>
        Tweens.To(() => target.pivot, p => target.pivot = p, endValue, duration).SetTarget(target);

    /// <summary>
    /// As in TweenAnchorPosX, the constraint is what stops the unused 0 from becoming the pivot's
    /// y.
    /// </summary>
    public static TweenerCore<Vector2> TweenPivotX(this RectTransform target, float endValue, float duration) =>
        Tweens.To(() => target.pivot, p => target.pivot = p, new Vector2(endValue, 0), duration).SetOptions(AxisConstraint.X).SetTarget(target);

    public static TweenerCore<Vector2> TweenPivotY(this RectTransform target, float endValue, float duration) =>
        Tweens.To(() => target.pivot, p => target.pivot = p, new Vector2(0, endValue), duration).SetOptions(AxisConstraint.Y).SetTarget(target);

    public static TweenerCore<Vector2> TweenSizeDelta(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.sizeDelta, s => target.sizeDelta = s, endValue, duration).SetOptions(snapping).SetTarget(target);

    /// <summary>
    /// Punch works on Vector3 values, hence the 3D property; the zero z in the punch leaves depth
    /// out of the swing.
    /// </summary>
    public static Tweener TweenPunchAnchorPos(this RectTransform target, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1, bool snapping = false) =>
        Tweens.Punch(() => target.anchoredPosition3D, p => target.anchoredPosition3D = p, new Vector3(punch.x, punch.y, 0), duration, vibrato, elasticity)
            .SetOptions(snapping).SetTarget(target);

    /// <summary>
    /// Strength covers x and y only, in the units of the anchored position; z gets 0 so the
    /// rectangle keeps its depth.
    /// </summary>
    public static Tweener TweenShakeAnchorPos(this RectTransform target, float duration, float strength = 100, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Tweens.Shake(() => target.anchoredPosition3D, p => target.anchoredPosition3D = p, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut)
            .SetOptions(snapping).SetTarget(target);

    /// <summary>Types <paramref name="endValue"/> over the current text, character by character; rich-text tags count as no characters.</summary>
    public static Tweener TweenText(this Text target, string endValue, float duration, bool richTextEnabled = true, ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
    {
        // Filled by the getter when the tween starts, so the text replaced is the one shown then,
        // not the one present when this method is called, which matters for a delayed or sequenced
        // tween.
        var from = "";
        var to = endValue ?? "";
        // The getter always answers 0 and the end is 1, so p is the eased share of the new text.
        // The setter rebuilds the whole string from both texts and p at each step and never reads
        // back what it wrote before.
        return Tweens.To(() => { from = target.text ?? ""; return 0f; },
            p => target.text = TextReveal.At(from, to, p, richTextEnabled, scrambleMode, scrambleChars), 1, duration).SetTarget(target);
    }
}
