using StoryHost.Platform.Core.Routines;

namespace StoryHost.Platform.Tween;

/// <summary>A routine wait that lasts while its condition holds.</summary>
internal sealed class TweenWait : CustomYieldInstruction
{
    private readonly Func<bool> _waiting;

    public TweenWait(Func<bool> waiting) => _waiting = waiting;

    public override bool keepWaiting => _waiting();
}
