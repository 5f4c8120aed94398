using StoryHost.Platform.Core;
using StoryHost.Platform.Media.Animation;

namespace StoryHost.Media.Effects;

/// <summary>Plays the animation state named <see cref="anim"/> on its object's animation controller when asked.</summary>
public sealed class AnimTest : GameBehaviour
{
    public string anim = "";
    public Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    [ContentCall]
    public void Play()
    {
        if (animator == null)
        {
            Debug.LogWarning($"AnimTest.Play on {name}: no animation controller to play \"{anim}\" on");
            return;
        }
        animator.Play(anim);
    }
}
