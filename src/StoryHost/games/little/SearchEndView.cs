using StoryHost.Media.Effects;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Games.Little;

/// <summary>
/// The reward panel at the end of a search: a spinning badge pops up; tapped once it has stopped, it bursts and
/// reveals the reward (2 a character, 3 a collection item); tapping the panel then closes it and calls back.
/// </summary>
public sealed class SearchEndView : GameBehaviour
{
    public const float EntranceTime = 0.5f;
    public const float BurstTime = 0.5f;
    public const float BurstScale = 3;

    public Image? bgPanel;
    public Image? bgIcon;
    public Transform? iconNpc;
    public Transform? iconCol;
    public Sprite? bgPanelNpc;
    public Sprite? bgPanelCol;
    public Sprite? bgIconNpc;
    public Sprite? bgIconCol;
    public int awardType;
    private Action? _luaCallB;
    private bool _showEnd;

    /// <summary>Whether the reward has been revealed.</summary>
    public bool IsRevealed => _showEnd;

    protected override void Start()
    {
        Badge.GetComponent<Button>()!.onClick.AddListener(ShowAward);
        GetComponent<Button>()!.onClick.AddListener(() => HidePanel());
    }

    private Image Badge => bgIcon ?? throw new NullReferenceException($"SearchEndView on {name} has no badge");

    /// <summary>Opens the panel for reward type <paramref name="tp"/>; <paramref name="cb"/> replaces any callback stored before.</summary>
    public void OpenAwardBg(int tp, Action? cb)
    {
        _luaCallB = cb;
        _showEnd = false;
        iconCol?.gameObject.SetActive(false);
        iconNpc?.gameObject.SetActive(false);
        awardType = tp;
        gameObject.SetActive(true);
        var badge = Badge;
        if (tp == 2)
            (bgPanel!.sprite, badge.sprite) = (bgPanelNpc, bgIconNpc);
        else if (tp == 3)
            (bgPanel!.sprite, badge.sprite) = (bgPanelCol, bgIconCol);
        bgPanel?.gameObject.SetActive(true);
        badge.gameObject.SetActive(true);
        SetAlpha(badge, 1);
        badge.transform.localScale = Vector3.zero;
        badge.transform.TweenScale(1, EntranceTime);
        Spin.StartRotate();
    }

    /// <summary>Bursts the badge and reveals the reward; ignored while the badge still spins.</summary>
    public void ShowAward()
    {
        if (Spin.isAuto)
            return;
        var badge = Badge;
        badge.transform.localScale = Vector3.one;
        badge.transform.TweenScale(BurstScale, BurstTime);
        badge.TweenFade(0, BurstTime).OnComplete(() =>
        {
            badge.gameObject.SetActive(false);
            if (awardType == 3)
                iconCol?.gameObject.SetActive(true);
            else if (awardType == 2)
                iconNpc?.gameObject.SetActive(true);
            _showEnd = true;
        });
    }

    /// <summary>Closes the panel once the reward is revealed (the tutorial may close it before, with true), then calls back once.</summary>
    public void HidePanel(bool isNewGuid = false)
    {
        if (!_showEnd && !isNewGuid)
            return;
        gameObject.SetActive(false);
        if (_luaCallB is null)
            return;
        _luaCallB();
        _luaCallB = null;
    }

    private AutoRotation Spin => Badge.GetComponent<AutoRotation>() ?? throw new NullReferenceException($"the badge of {name} does not spin");

    private static void SetAlpha(Graphic graphic, float alpha)
    {
        var c = graphic.color;
        c.a = alpha;
        graphic.color = c;
    }
}
