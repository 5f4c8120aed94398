namespace StoryHost.Platform.UI.Typography;

/// <summary>A font file and, for collections, which face of it: by name when known, else by index (−1: unknown).</summary>
public readonly record struct FontLocation(string Path, string? FaceName = null, int FaceIndex = -1);
