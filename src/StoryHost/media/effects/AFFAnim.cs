using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Media.Effects;

/// <summary>
/// Keys of a fly-to animation ending at <see cref="endTrans"/>. At start the end point is added as the last key;
/// how the keys are played is not settled, so <see cref="PlayAnim"/> does nothing yet.
/// </summary>
public sealed class AFFAnim : GameBehaviour
{
    public RectTransform? endTrans;
    public float moveSpeed;
    public List<AnimConfig> animConfigs = [];

    protected override void Start()
    {
        if (endTrans == null)
        {
            Debug.LogWarning($"AFFAnim on {name}: no endTrans, so no end key");
            return;
        }
        animConfigs.Add(new AnimConfig { pos = endTrans.position });
    }

    public void PlayAnim() { }
}
