using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Media.Rig;

/// <summary>One drawable a ray met: which, how far along the ray, and where.</summary>
public struct RigRaycastHit
{
    public RigDrawable drawable;
    public float distance;
    public Vector3 worldPosition;
}
