using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Little;

/// <summary>A coin or resource icon that flies out to one of five spots, then into its counter, shrinking and fading.</summary>
public sealed class resourcesDoTween : GameBehaviour
{
    private static readonly Vector2[] Spots =
    [
        new(-240.95f, -551), new(-63.211f, -619), new(-389.29f, -603), new(28.391f, -665), new(-83.035f, -830),
    ];

    /// <summary>Flies the icon: straight to <paramref name="target"/> for 0, by way of spot <paramref name="n"/> for 1 to 5.</summary>
    public void ResourcesMoneyAnimation(int n, GameObject target)
    {
        if (n == 0)
        {
            transform.TweenLocalMove(target.transform.position, 0.9f);
            return;
        }
        if (n is < 1 or > 5)
            return;
        var rect = transform as RectTransform ?? throw new NullReferenceException($"{name} has no UI rectangle");
        var image = GetComponent<Image>() ?? throw new NullReferenceException($"{name} has no image");
        var counter = target.transform.position;
        Tweens.Sequence()
            .Insert(0, rect.TweenAnchorPos(Spots[n - 1], 1.3f))
            .Insert(0, rect.TweenScale(new Vector3(0.8f, 0.8f, 1), 1.3f))
            .Insert(0, image.TweenFade(1, 1.3f))
            .Insert(1.3f, rect.TweenAnchorPos(new Vector2(counter.x, counter.y), 1.9f))
            .Insert(1.3f, rect.TweenScale(new Vector3(0.5f, 0.5f, 1), 1.9f))
            .Insert(3.2f, image.TweenFade(0, 0.5f));
    }
}
