using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Media.Effects;

/// <summary>A ticking dial: every <see cref="maxNum"/> − <see cref="rotSpeed"/> seconds its object turns by <see cref="rot"/> in one step.</summary>
public sealed class NodeRotation : GameBehaviour
{
    public float rotSpeed;
    public Vector3 rot;
    public float curTime;
    public float maxNum = 10;

    protected override void Update()
    {
        curTime += Time.deltaTime;
        if (curTime < maxNum - rotSpeed)
            return;
        curTime = 0;
        transform.Rotate(rot);
    }
}
