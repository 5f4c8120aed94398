using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Platform.Tween;

/// <summary>Tweens of UI rectangles, graphics, canvas groups and sliders; each has the component as its target.</summary>
public static class ShortcutExtensionsUI
{
    // Colour and alpha of any graphic (images and texts alike).

    public static TweenerCore<Color> DOColor(this Graphic target, Color endValue, float duration) =>
        DOTween.To(() => target.color, c => target.color = c, endValue, duration).SetTarget(target);

    /// <summary>Tweens only the alpha; the colour channels keep whatever they hold.</summary>
    public static TweenerCore<Color> DOFade(this Graphic target, float endValue, float duration) =>
        DOTween.ToAlpha(() => target.color, c => target.color = c, endValue, duration).SetTarget(target);

    public static TweenerCore<float> DOFade(this CanvasGroup target, float endValue, float duration) =>
        DOTween.To(() => target.alpha, a => target.alpha = a, endValue, duration).SetTarget(target);

    public static TweenerCore<float> DOFillAmount(this Image target, float endValue, float duration) =>
        DOTween.To(() => target.fillAmount, f => target.fillAmount = f, Mathf.Clamp01(endValue), duration).SetTarget(target);

    public static TweenerCore<float> DOValue(this Slider target, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.value, v => target.value = v, endValue, duration).SetOptions(snapping).SetTarget(target);

    // Rectangles.

    public static TweenerCore<Vector2> DOAnchorPos(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.anchoredPosition, p => target.anchoredPosition = p, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector2> DOAnchorPosX(this RectTransform target, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.anchoredPosition, p => target.anchoredPosition = p, new Vector2(endValue, 0), duration)
            .SetOptions(AxisConstraint.X, snapping).SetTarget(target);

    public static TweenerCore<Vector2> DOAnchorPosY(this RectTransform target, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.anchoredPosition, p => target.anchoredPosition = p, new Vector2(0, endValue), duration)
            .SetOptions(AxisConstraint.Y, snapping).SetTarget(target);

    public static TweenerCore<Vector3> DOAnchorPos3D(this RectTransform target, Vector3 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.anchoredPosition3D, p => target.anchoredPosition3D = p, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector2> DOAnchorMin(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.anchorMin, a => target.anchorMin = a, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector2> DOAnchorMax(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.anchorMax, a => target.anchorMax = a, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector2> DOPivot(this RectTransform target, Vector2 endValue, float duration) =>
        DOTween.To(() => target.pivot, p => target.pivot = p, endValue, duration).SetTarget(target);

    public static TweenerCore<Vector2> DOPivotX(this RectTransform target, float endValue, float duration) =>
        DOTween.To(() => target.pivot, p => target.pivot = p, new Vector2(endValue, 0), duration).SetOptions(AxisConstraint.X).SetTarget(target);

    public static TweenerCore<Vector2> DOPivotY(this RectTransform target, float endValue, float duration) =>
        DOTween.To(() => target.pivot, p => target.pivot = p, new Vector2(0, endValue), duration).SetOptions(AxisConstraint.Y).SetTarget(target);

    public static TweenerCore<Vector2> DOSizeDelta(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.sizeDelta, s => target.sizeDelta = s, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static Tweener DOPunchAnchorPos(this RectTransform target, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1, bool snapping = false) =>
        DOTween.Punch(() => target.anchoredPosition3D, p => target.anchoredPosition3D = p, new Vector3(punch.x, punch.y, 0), duration, vibrato, elasticity)
            .SetOptions(snapping).SetTarget(target);

    public static Tweener DOShakeAnchorPos(this RectTransform target, float duration, float strength = 100, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        DOTween.Shake(() => target.anchoredPosition3D, p => target.anchoredPosition3D = p, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut)
            .SetOptions(snapping).SetTarget(target);

    /// <summary>Types <paramref name="endValue"/> over the current text, character by character; rich-text tags count as no characters.</summary>
    public static Tweener DOText(this Text target, string endValue, float duration, bool richTextEnabled = true, ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
    {
        var from = "";
        var to = endValue ?? "";
        return DOTween.To(() => { from = target.text ?? ""; return 0f; },
            p => target.text = TextReveal.At(from, to, p, richTextEnabled, scrambleMode, scrambleChars), 1, duration).SetTarget(target);
    }
}
