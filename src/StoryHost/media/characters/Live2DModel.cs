using StoryHost.Platform.Core;
using StoryHost.Platform.Media.Animation;
using StoryHost.Platform.Media.Rig;
using StoryHost.Platform.Tween;

namespace StoryHost.Media.Characters;

/// <summary>
/// A character model: fades in when created, plays queued motions one after another (falling back from a one-shot
/// variant to its base motion), fades out and destroys itself, and offers one-second show and hide fades.
/// </summary>
public sealed class Live2DModel : GameBehaviour
{
    private const string MotionParameter = "AnimInt";
    private RigRenderController? _render;

    /// <summary>1 at creation; read by scripts only.</summary>
    public float animSpeed = 1;
    public Animator? animator;
    /// <summary>The motion queue; its first code is the motion playing now.</summary>
    public List<int> animationList = new();
    /// <summary>Game time at which the appear or disappear fade started.</summary>
    public float alphaTime;
    /// <summary>True while appearing or shown; false once it is fading out to be destroyed.</summary>
    public bool FadeIn = true;
    public int currentAnim;
    /// <summary>The code whose end of play has been handled already; 0 for none.</summary>
    public int lastAnim;
    public bool isHide;
    public bool isShowFirst;
    /// <summary>The last show or hide fade has updated at least once.</summary>
    public bool tweend;

    protected override void Awake()
    {
        _render = GetComponent<RigRenderController>()
            ?? throw new InvalidOperationException($"the model {name} has no rig render controller");
        _render.Opacity = 0;
        alphaTime = Time.time;
    }

    /// <summary>Queues the motion named <paramref name="animeName"/>, or starts it when nothing is queued;
    /// <paramref name="force"/> empties the queue first.</summary>
    public void PlayAnimation(string animeName, bool force)
    {
        animator ??= GetComponent<Animator>();
        if (force)
        {
            animationList.Clear();
            currentAnim = 0;
            lastAnim = 0;
        }
        else Debug.LogWarning("动作联播-----：" + animeName);
        var wasEmpty = animationList.Count == 0;
        if (string.IsNullOrEmpty(animeName)) return;
        var code = MotionCode.Of(animeName);
        if (!wasEmpty)
        {
            if (animationList[^1] != code) animationList.Add(code);
            return;
        }
        animationList.Add(code);
        animator?.SetInteger(MotionParameter, code);
        currentAnim = code;
    }

    /// <summary>Fades out within a tenth of a second and is destroyed half a second after the call.</summary>
    public void FadeOutDestroy()
    {
        FadeIn = false;
        alphaTime = Time.time;
    }

    /// <summary>Fades in over a second (activating the model as soon as it shows).</summary>
    public void Early() => ShowOrHide(hide: false);

    /// <summary>Fades out over a second and then deactivates the model.</summary>
    public void LeanBack() => ShowOrHide(hide: true);

    /// <summary>Only notes that it was called with a non-zero value.</summary>
    public void SetOpacity(float opt)
    {
        if (opt != 0) isShowFirst = true;
    }

    protected override void Update()
    {
        if (animator != null) ChainMotions(animator);
        AppearOrDisappear();
    }

    protected override void OnDestroy()
    {
        FadeChecks.For(Engine.Current).Cancel(this);
        Tweens.Clear();
    }

    private void ChainMotions(Animator a)
    {
        var t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        if (t > 1)
        {
            if (currentAnim == lastAnim || a.GetInteger(MotionParameter) != currentAnim) return;
            NextMotion(a);
            lastAnim = currentAnim;
        }
        else if (t < 0.1f) lastAnim = 0;
    }

    private void NextMotion(Animator a)
    {
        if (animationList.Count > 0) animationList.RemoveAt(0);
        currentAnim = animationList.Count > 0 ? animationList[0] : currentAnim % 100;
        a.SetInteger(MotionParameter, currentAnim);
    }

    private void AppearOrDisappear()
    {
        if (_render == null) return;
        var e = Time.time - alphaTime;
        var k = Math.Clamp(e * 10, 0f, 1f);
        if (e < 0.5f) _render.Opacity = FadeIn ? k : 1 - k;
        else if (!FadeIn) Destroy(gameObject);
    }

    private void ShowOrHide(bool hide)
    {
        if (_render is not { } render) return;
        tweend = false;
        isHide = hide;
        Tweens.To(() => render.Opacity, o => render.Opacity = o, hide ? 0f : 1f, 1f).OnUpdate(() =>
        {
            var o = render.Opacity;
            if (o < 0.01f && gameObject.activeSelf && isHide) gameObject.SetActive(false);
            else if (o >= 0.01f && !gameObject.activeSelf && !isHide) gameObject.SetActive(true);
            FadeChecks.For(Engine.Current).Cancel(this);
            tweend = true;
        });
        FadeChecks.For(Engine.Current).Schedule(this, 1f);
    }

    /// <summary>A second after a show or hide request whose fade never updated: puts the model back as it was before.</summary>
    internal void CheckFade()
    {
        if (_render == null || tweend) return;
        gameObject.SetActive(isHide);
        _render.Opacity = isHide ? 1 : 0;
    }
}
