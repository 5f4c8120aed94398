/*
 * Builds rows of buttons that call GmCommands, and keeps the amount that the currency buttons
 * send. The constructor lays out all rows once; after that Type edits the amount and Refresh
 * rewrites the amount line and the video switch. The switch itself lives in GmSwitches, so a
 * change made elsewhere shows at the next Refresh.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Typography;
using StoryHost.Services;
using static StoryHost.DevTools.ConsoleWidgets;

namespace StoryHost.DevTools;

/// <summary>The console's game-master tab: currencies set to a typed amount, characters unlocked with their
/// messages, fragments added, the language switched, and the always-rewarded video switch.</summary>
internal sealed class ConsoleGmPage
{
    public const int Characters = 3;
    /// <summary>
    /// Used for both the button text and the command, so the two agree.
    /// </summary>
    private const int FragmentStep = 5;

    private readonly Text _amount;
    private readonly Button _video;

    public ConsoleGmPage(Transform parent)
    {
        Root = Rect(parent, "GmPage", 0, 0, 1, 1);
        _amount = Label(Rect(Root, "Amount", 0, 1, 1, 1, 24, -90, 24, 10), "", 32, Ink);
        var money = Row("Currencies", 0);
        // Amount is read when the button is clicked, not when it is built.
        Button(money, "setCoins", "Set coins", () => GmCommands.SetCoins(Amount), 0, 0, 0.25f, 1);
        Button(money, "setGems", "Set gems", () => GmCommands.SetGems(Amount), 0.25f, 0, 0.5f, 1);
        Button(money, "zeroCoins", "Coins 0", () => GmCommands.SetCoins(0), 0.5f, 0, 0.75f, 1);
        Button(money, "zeroGems", "Gems 0", () => GmCommands.SetGems(0), 0.75f, 0, 1, 1);
        for (var id = 1; id <= Characters; id++)
        {
            // A copy for the lambdas: they would otherwise share the loop variable and all act on
            // its final value, 4.
            var c = id;
            var row = Row("Character" + c, c);
            Label(Rect(row, "Name", 0, 0, 0.16f, 1, 8, 0, 0, 0), "#" + c, 30, Faint, TextAnchor.MiddleCenter);
            Button(row, "unlock" + c, "Unlock", () => GmCommands.UnlockCharacter(c), 0.16f, 0, 0.44f, 1);
            Button(row, "letters" + c, "All messages", () => GmCommands.UnlockMessages(c), 0.44f, 0, 0.72f, 1);
            Button(row, "fragments" + c, $"Fragments +{FragmentStep}", () => GmCommands.AddFragments(c, FragmentStep), 0.72f, 0, 1, 1);
        }
        var lang = Row("Language", Characters + 1);
        Button(lang, "langZh", "中文", () => GmCommands.SwitchLanguage("zh"), 0, 0, 0.5f, 1);
        Button(lang, "langEn", "English", () => GmCommands.SwitchLanguage("en"), 0.5f, 0, 1, 1);
        var video = Row("Video", Characters + 2);
        _video = Button(video, "videoAlways", "", () => { GmCommands.VideosAlwaysRewarded(!GmSwitches.videoTotalSuccess); Refresh(); }, 0, 0, 1, 1);
        Refresh();
    }

    public RectTransform Root { get; }

    /// <summary>The amount the currency buttons set; typed digits change it.</summary>
    public int Amount { get; private set; } = 9999;

    /// <summary>
    /// Edits the amount as text: from 9999, typing "5" gives 99995 and a backspace then 9999 again.
    /// Zero starts as empty text, so no leading zero stays. Nine digits at most keep the number
    /// within int; further digits and other characters are ignored.
    /// </summary>
    public void Type(string typed)
    {
        var text = Amount == 0 ? "" : Amount.ToString();
        foreach (var c in typed)
        {
            if (c == '\b') text = text.Length > 0 ? text[..^1] : text;
            else if (char.IsAsciiDigit(c) && text.Length < 9) text += c;
        }
        Amount = text.Length == 0 ? 0 : int.Parse(text);
        Refresh();
    }

    public void Refresh()
    {
        _amount.text = $"Amount: {Amount}   (type digits, backspace deletes)";
        SetLabel(_video, "Videos always rewarded: " + (GmSwitches.videoTotalSuccess ? "on" : "off"));
        SetOn(_video, GmSwitches.videoTotalSuccess);
    }

    /// <summary>
    /// Rows are 110 high and start at 100, below the amount line: row 0 covers 100 to 210, row 1
    /// 210 to 320. The characters take rows 1 to 3, so language and video follow from Characters.
    /// </summary>
    private RectTransform Row(string name, int index)
    {
        const float height = 110;
        var top = 100 + index * height;
        return Rect(Root, name, 0, 1, 1, 1, 16, -(top + height), 16, top);
    }
}
