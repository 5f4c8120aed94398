using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>
/// The process-wide shared state record: sign-in results, save text, clock values and flags, read and
/// written by the boot, the SDK bridge, the resource manager and the scripts. The services facade's
/// operations live in other files of this partial class.
/// </summary>
public static partial class SDKToolsGather
{
    public static int VersionCode = 3;
    /// <summary>The SDK script table; none until the facade creates it.</summary>
    internal static StoryHost.Script.LuaTable? luaSdkClass;
    public static string name = "Misc/SDKTools";
    private static Dictionary<string, int>? _serverTimeDic;
    internal static long TimeNum;
    internal static long serverTimeCN;
    internal static float upTimeCN;
    internal static float upTimeEN;
    internal static long serverTimeEN;
    public static string? curGmId;
    public static bool isGoogleGame;
    public static List<string>? serverGiftBag;
    public static string PlatformUserId { get => SharedRecord.PlatformUserId; set => SharedRecord.PlatformUserId = value; }
    public static string PlatformUserName = "";
    public static string PlatformUserAvatar = "";
    public static bool EnableNetwork;
    public static bool IsLoginGoogle = true;
    public static string PlayerInfoJson = "";
    public static string LocalTimeId = "";
    public static bool notDisplaySpanish;
    public static bool notDisplayChinese;
    public static string? CDKEYAward;
    public static List<string>? SkuDetailInfo;
    private static int _getTimeCb = -1;
    public static string? timeFilePath;
    internal static object? _mainCanvas;
    internal static bool _isGetSkData;
    public static bool isTestGoolgeId { get => SharedRecord.isTestGoolgeId; set => SharedRecord.isTestGoolgeId = value; }
    public static List<Type> cSharpCallLuaList = new() { typeof(Action<bool>) };
    internal static Action<string>? _GetActivityCallback;

    /// <summary>Clock result flag: -1 nothing pending, 0 failure, else the fetched seconds. Published last by the worker.</summary>
    public static int getTimeCb
    {
        get => Volatile.Read(ref _getTimeCb);
        set => Volatile.Write(ref _getTimeCb, value);
    }

    /// <summary>The calendar record of the last clock fetch, replaced as a whole.</summary>
    internal static Dictionary<string, int>? serverTimeDic
    {
        get => Volatile.Read(ref _serverTimeDic);
        set => Volatile.Write(ref _serverTimeDic, value);
    }

    /// <summary>Puts every field back to its initial value (a new run in tests).</summary>
    internal static void ResetState()
    {
        VersionCode = 3; luaSdkClass = null; name = "Misc/SDKTools"; serverTimeDic = null;
        TimeNum = 0; serverTimeCN = 0; upTimeCN = 0; upTimeEN = 0; serverTimeEN = 0; curGmId = null;
        isGoogleGame = false; serverGiftBag = null; PlatformUserName = ""; PlatformUserAvatar = "";
        EnableNetwork = false; IsLoginGoogle = true; PlayerInfoJson = ""; LocalTimeId = ""; notDisplaySpanish = false;
        notDisplayChinese = false; CDKEYAward = null; SkuDetailInfo = null; getTimeCb = -1; timeFilePath = null;
        _mainCanvas = null; _isGetSkData = false; _GetActivityCallback = null;
        SharedRecord.Reset();
    }
}
