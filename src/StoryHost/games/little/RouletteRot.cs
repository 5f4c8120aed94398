using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;

namespace StoryHost.Games.Little;

/// <summary>A roulette wheel: spins to the angle the script chose, stopping short of it and settling onto it.</summary>
public sealed class RouletteRot : GameBehaviour
{
    /// <summary>Degrees the spin stops short of its target before settling.</summary>
    public const float Settle = 19;

    /// <summary>Seconds the settle takes.</summary>
    public const float SettleTime = 0.5f;

    /// <summary>Spins to <paramref name="target"/> (local Euler degrees; beyond a full turn) over <paramref name="seconds"/>, then settles.</summary>
    public void RotateTo(float seconds, Vector3 target)
    {
        transform.TweenLocalRotate(new Vector3(target.x, target.y, target.z - Settle), seconds, RotateMode.FastBeyond360)
            .OnComplete(() =>
            {
                var e = transform.localEulerAngles;
                transform.TweenLocalRotate(e + new Vector3(0, 0, Settle), SettleTime, RotateMode.FastBeyond360).SetEase(Ease.OutQuad);
            });
    }
}
