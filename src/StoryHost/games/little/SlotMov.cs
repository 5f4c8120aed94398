using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Games.Little;

/// <summary>
/// A slot reel: moves its object to the stop position the script chose (overshooting and coming back on a big
/// win), and steps the scroll bar on the same object towards a value.
/// </summary>
public sealed class SlotMov : GameBehaviour
{
    /// <summary>How far a big win's reel overshoots below its stop before coming back.</summary>
    public const float BigWinOvershoot = 100;

    /// <summary>Seconds the big win's bounce back takes.</summary>
    public const float BounceTime = 0.5f;

    /// <summary>Seconds between two steps of the scroll bar; 0 steps every frame.</summary>
    public float barMoveTime;

    /// <summary>One step of the scroll bar's value; its sign follows each <see cref="ScrollbarValueMoveTo"/>.</summary>
    public float barMoveSpeed = 0.01f;

    private Scrollbar? _compScroll;
    private float _barValueTg;
    private float _curTime;

    /// <summary>Moves the reel to <paramref name="target"/> (local) over <paramref name="seconds"/>; a big win overshoots and bounces back.</summary>
    public void MoveTo(float seconds, Vector3 target, bool isBigAwd)
    {
        if (!isBigAwd)
        {
            transform.TweenLocalMove(target, seconds, true).SetEase(Ease.OutQuad);
            return;
        }
        transform.TweenLocalMove(target - new Vector3(0, BigWinOvershoot, 0), seconds, true).SetEase(Ease.OutQuad)
            .OnComplete(() => transform.TweenLocalMove(target, BounceTime, true).SetEase(Ease.OutQuad));
    }

    /// <summary>Starts stepping this object's scroll bar towards <paramref name="tg"/> (0..1).</summary>
    public void ScrollbarValueMoveTo(float tg)
    {
        // No scroll bar on the reel is the caller's error: it reaches the script as a null reference.
        _compScroll = GetComponent<Scrollbar>() ?? throw new NullReferenceException($"SlotMov on {name} has no scroll bar");
        _barValueTg = tg;
        barMoveSpeed = _compScroll.value > tg ? -Math.Abs(barMoveSpeed) : Math.Abs(barMoveSpeed);
    }

    protected override void Update()
    {
        if (_compScroll == null)
            return;
        _curTime += Time.deltaTime;
        if (_curTime < barMoveTime)
            return;
        _curTime = 0;
        _compScroll.value += barMoveSpeed;
        var reached = barMoveSpeed > 0 ? _compScroll.value >= _barValueTg : _compScroll.value <= _barValueTg;
        if (!reached)
            return;
        _compScroll.value = _barValueTg;
        _compScroll = null;
        _barValueTg = 0;
    }
}
