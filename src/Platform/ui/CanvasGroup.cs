using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>Fades, disables or lets taps through a whole subtree at once.</summary>
public class CanvasGroup : Behaviour
{
    [ContentField] private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one have no effect on its subtree.</summary>
    public bool ignoreParentGroups;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    /// <summary>Product of the enabled groups' alphas from <paramref name="t"/> up, stopping at an ignoring group.</summary>
    public static float GetAlpha(Transform t)
    {
        var a = 1f;
        for (var x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= g._alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether the enabled groups from <paramref name="t"/> up allow interaction.</summary>
    public static bool IsInteractable(Transform t) => Allows(t, static g => g.interactable);

    /// <summary>Whether the enabled groups from <paramref name="t"/> up let the subtree catch pointer hits.</summary>
    public static bool BlocksRaycasts(Transform t) => Allows(t, static g => g.blocksRaycasts);

    private static bool Allows(Transform t, Func<CanvasGroup, bool> flag)
    {
        for (var x = t; x != null; x = x.parent)
        {
            // The components themselves, not a copy: asked for every pointer move over every control.
            var components = x.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || g.IsDestroyed || !g.enabled) continue;
                if (!flag(g)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
