using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Device;

/// <summary>One drawn piece of a device overlay: a coloured rectangle (y up, in screen units), its text and the text's
/// colour (dark on a light background when none), what a click on it does, and whether its text starts at the top
/// left as in a text box (else one line is centred).</summary>
public sealed record DeviceOverlayElement(string Name, Rect Rect, Color Color, string? Text = null, Action? OnClick = null, Color? Ink = null,
    bool TextBox = false);
