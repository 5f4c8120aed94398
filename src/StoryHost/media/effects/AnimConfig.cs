using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Media.Effects;

/// <summary>One key of an <see cref="AFFAnim"/>: a position, an alpha and a scale.</summary>
[Serializable]
public sealed class AnimConfig
{
    public Vector3 pos;
    public float alpha;
    public Vector3 scale;
}
