namespace StoryHost.Device;

/// <summary>What the simulated device library answers, and how late.</summary>
public sealed class SimulatedDeviceOptions
{
    /// <summary>Seconds of real time between a call and its answer.</summary>
    public double AnswerDelay { get; set; } = 0.25;

    /// <summary>The code put into failed answers.</summary>
    public int FailCode { get; set; } = 500;

    /// <summary>The desktop account that signs in.</summary>
    public string AccountId { get; set; } = "desktop-" + Environment.UserName;
    public string AccountName { get; set; } = Environment.UserName;
    public string PictureUrl { get; set; } = "";

    /// <summary>Folder that keeps the simulated cloud save ("cloudsave.txt").</summary>
    public string DataFolder { get; set; } = Path.GetTempPath();

    /// <summary>The simulated store's JSON file (products, activities, redeem codes); none for an empty store that sells anything.</summary>
    public string? StoreFile { get; set; }

    /// <summary>Overlays finish by themselves (a video plays to its end, a purchase is bought); off when a person clicks.</summary>
    public bool AutoAnswer { get; set; } = true;

    /// <summary>Draws the overlays in the window (on a canvas above the game); off for runs that only need the answers.</summary>
    public bool DrawOverlays { get; set; }

    /// <summary>Seconds a rewarded video plays before it rewards.</summary>
    public double VideoSeconds { get; set; } = 5;

    /// <summary>Seconds an interstitial stays before it closes by itself.</summary>
    public double InterstitialSeconds { get; set; } = 3;

    /// <summary>Seconds a purchase sheet or the feedback page waits before answering by itself.</summary>
    public double SheetSeconds { get; set; } = 1;

    /// <summary>Seconds a notification stays in the tray.</summary>
    public double TraySeconds { get; set; } = 4;

    /// <summary>Answer mode by answer (receiver) name or by a short alias; missing ones answer Ok.</summary>
    public Dictionary<string, DeviceAnswerMode> Modes { get; } = new(StringComparer.OrdinalIgnoreCase);

    private static readonly Dictionary<string, string> _aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["login"] = "loginUseGoogleDidComplete",
        ["games"] = "loginGame",
        ["load"] = "loadGame",
        ["save"] = "saveGame",
        ["pay"] = "internalPayResult",
        ["sku"] = "SkuDetail",
        ["feedback"] = "feedBackSubmitComplected",
        ["activities"] = "GetActivitiesWithChannel",
        ["redeem"] = "RedeemUserConsume",
    };

    /// <summary>One-shot modes: the next answer of that name only (the developer panel's buttons).</summary>
    public Dictionary<string, DeviceAnswerMode> Next { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The mode the next answer of this name will have.</summary>
    public DeviceAnswerMode ModeOf(string answer) =>
        Next.TryGetValue(answer, out var n) ? n : Modes.TryGetValue(answer, out var m) ? m : DeviceAnswerMode.Ok;

    /// <summary>The mode of an answer being given now; a one-shot mode is used up.</summary>
    public DeviceAnswerMode Take(string answer)
    {
        var mode = ModeOf(answer);
        Next.Remove(answer);
        return mode;
    }

    /// <summary>Makes only the next answer of <paramref name="name"/> (a receiver or a short alias) take <paramref name="mode"/>.</summary>
    public void SetNext(string name, DeviceAnswerMode mode) => Next[AnswerName(name)] = mode;

    /// <summary>The answer (receiver) name a short alias stands for; other names unchanged.</summary>
    public static string AnswerName(string name) => _aliases.GetValueOrDefault(name, name);

    /// <summary>Ad answers: "video" and "interstitial" fail as no fill, "banner" as a failed load.</summary>
    public const string Video = "video", Interstitial = "interstitial", Banner = "banner";

    /// <summary>Reads "login=fail,loadGame=empty,saveGame=silent"; returns an error text or null.</summary>
    public string? ParseModes(string text)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0) return $"device answer '{part}' is not NAME=MODE";
            var name = part[..eq].Trim();
            if (_aliases.TryGetValue(name, out var full)) name = full;
            var modeText = part[(eq + 1)..].Trim();
            // By name only: the enum parser would also take numbers ("7"), which are no mode at all.
            if (!modeText.All(char.IsAsciiLetter) || !Enum.TryParse<DeviceAnswerMode>(modeText, true, out var mode))
                return $"device answer mode '{part[(eq + 1)..]}' is not ok, fail, empty or silent";
            Modes[name] = mode;
        }
        return null;
    }
}
