using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Chat;

/// <summary>What all chat items of one engine share: the emoji table and the emoji picture template, loaded by the
/// first item created and kept for the rest of the run.</summary>
public sealed class EmojiTemplate
{
    public Dictionary<string, Rect> Rects { get; } = new(StringComparer.Ordinal);

    /// <summary>The emoji picture to clone; its texture is the emoji atlas. None until loaded.</summary>
    public RawImage? Template { get; set; }

    public static EmojiTemplate Current => Engine.Current.GetService(() => new EmojiTemplate());
}
