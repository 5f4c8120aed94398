using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI.Layout;

/// <summary>Runs layout on demand instead of waiting for the pass before the next drawing.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null || !Engine.HasCurrent) return;
        UISystem.For(Engine.Current).RunLayout(layoutRoot);
    }

    /// <summary>Layout runs every frame before drawing; kept for callers that announce a change.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) { }
}
