using StoryHost.Platform.Core;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Widgets.Pictures;

/// <summary>One row of a ranking list: name, rank number or badge, head picture and eight progress pips.</summary>
public class RankItem : GameBehaviour
{
    public Text? renName;
    public Text? rankNum;
    public Image? rankBg;
    public Image? head;
    public Button? iconBtn;
    /// <summary>Holds the eight progress pips as children 0 to 7.</summary>
    public GameObject? heightList;
    public Text? progressText;

    protected override void Start() =>
        iconBtn?.onClick.AddListener(() => Debug.Log("RankItem Button Clicked. ClickHandler."));

    protected override void OnDestroy() => iconBtn?.onClick.RemoveAllListeners();

    /// <summary>Shows pips 0 to <paramref name="num"/> − 1 of eight and the text "num/8".</summary>
    public void SetPlan(int num)
    {
        if (heightList != null)
        {
            var pips = heightList.transform;
            for (var i = 0; i < 8 && i < pips.childCount; i++) pips.GetChild(i).gameObject.SetActive(i < num);
        }
        if (progressText != null) progressText.text = num + "/8";
    }

    public void SetHeadImage(string path)
    {
        if (Pictures.SpriteOfTexture(path) is { } s && head != null) head.sprite = s;
    }

    /// <summary>The badge instead of the number when <paramref name="boo"/> and the picture exists.</summary>
    public void SetRankBgImage(string path, bool boo)
    {
        if (!boo)
        {
            rankBg?.gameObject.SetActive(false);
            rankNum?.gameObject.SetActive(true);
            return;
        }
        if (Pictures.SpriteOfTexture(path) is not { } s) return;
        if (rankBg != null)
        {
            rankBg.sprite = s;
            rankBg.gameObject.SetActive(true);
        }
        rankNum?.gameObject.SetActive(false);
    }

    public void setRankStr(string n, int rk)
    {
        if (renName != null) renName.text = n;
        if (rankNum != null) rankNum.text = rk > 10 ? "未上榜" : rk.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
