using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Device;

/// <summary>One drawn piece of a device overlay: a coloured rectangle (y up, in screen units), its text and the text's
/// colour (dark on a light background when none), and what a click on it does.</summary>
public sealed record DeviceOverlayElement(string Name, Rect Rect, Color Color, string? Text = null, Action? OnClick = null, Color? Ink = null);
