using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Territory;

/// <summary>
/// The territory game's words in Chinese or English, put on the labels of the game's prefab by their paths: the
/// start panel with the controls, the help popup (the match goes on behind it), the header and the end panel,
/// whose reason line says why the match ended.
/// </summary>
public sealed class TerritoryTexts : GameBehaviour
{
    private const string ReasonLabel = "EndPanel/Card/Reason";

    private static readonly Dictionary<string, (string En, string Zh)> _labels = new()
    {
        ["Header/EnergyLabel"] = ("ENERGY", "能量"),
        ["StartPanel/btn_stargame/Label"] = ("START", "开始"),
        ["StartPanel/btn_stargame/Help"] = (
            "The cutter keeps moving: turn it with the arrow keys or by swiping.\nOnly a closed loop claims ground; balls shut inside are removed.\nKeep the balls away from your cutter!",
            "切割点会一直前进：用方向键或滑动来转向。\n只有闭合的圈才能占领地盘，圈住的球会被移除。\n别让球碰到你的切割点！"),
        ["StartPanel/btn_stargame/btn_back/Label"] = ("BACK", "返回"),
        ["StartPanel/Pop/Title"] = ("HOW TO PLAY", "玩法说明"),
        ["StartPanel/Pop/Body"] = (
            "• The cutter keeps moving; the arrow keys or a swipe turn it up, down, left or right.\n\n" +
            "• Only a closed loop claims ground: cut from one edge back to an edge.\n\n" +
            "• Balls shut inside claimed ground are removed, +1 energy each.\n\n" +
            "• The match ends when every ball is removed, the clock runs out, or a ball reaches your cutter.",
            "• 切割点会一直前进，用方向键或滑动让它上下左右转向。\n\n" +
            "• 只有闭合的圈才能占领地盘：从一条边切回到边上。\n\n" +
            "• 被圈进地盘的球会被移除，每个 +1 能量。\n\n" +
            "• 所有球被移除、时间用完、或球碰到切割点时，比赛结束。"),
        ["StartPanel/Pop/Note"] = ("The match goes on while this is open.", "打开本页时比赛仍在继续。"),
        ["StartPanel/Pop/btn_close/Label"] = ("BACK TO MATCH", "返回比赛"),
        ["EndPanel/Card/Title"] = ("MATCH OVER", "比赛结束"),
        ["EndPanel/Card/Ballsremoved"] = ("Balls removed", "移除的球"),
        ["EndPanel/Card/Timeused"] = ("Time used", "用时"),
        ["EndPanel/Card/Energy"] = ("Energy", "能量"),
        ["EndPanel/bit_ok/Label"] = ("OK", "确定"),
    };

    private static readonly Dictionary<MatchEnding, (string En, string Zh)> _reasons = new()
    {
        [MatchEnding.AllBallsRemoved] = ("Every ball removed!", "所有球都被移除了！"),
        [MatchEnding.TimeUp] = ("Time is up", "时间到"),
        [MatchEnding.BallReachedCutter] = ("A ball reached your cutter", "球碰到了你的切割点"),
    };

    public bool chinese;

    /// <summary>Labels the game in the chosen language and says the reason when <paramref name="controller"/>'s match ends.</summary>
    public void Apply(bool inChinese, mash controller)
    {
        chinese = inChinese;
        foreach (var (path, words) in _labels) Set(path, chinese ? words.Zh : words.En);
        Set(ReasonLabel, "");
        controller.MatchEnded += ShowReason;
    }

    private void ShowReason(mash controller)
    {
        if (_reasons.TryGetValue(controller.Ending, out var words)) Set(ReasonLabel, chinese ? words.Zh : words.En);
    }

    private void Set(string path, string text)
    {
        var label = transform.Find(path)?.GetComponent<Text>();
        if (label != null) label.text = text;
    }
}
