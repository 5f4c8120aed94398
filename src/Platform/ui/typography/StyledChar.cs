using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>One character of a text after rich-text tags are taken out, with the style the tags gave it.</summary>
internal struct StyledChar
{
    public char ch;
    /// <summary>Index of the character in the source string.</summary>
    public int source;
    public bool bold;
    public bool italic;
    public Color32 color;
    /// <summary>Font size in local units.</summary>
    public float size;
}
