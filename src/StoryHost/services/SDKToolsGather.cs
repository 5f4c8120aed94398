using StoryHost.Platform.Core;
using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>
/// The shared state record: sign-in results, save text, clock values and flags, read and written by the boot, the
/// SDK bridge, the resource manager and the scripts. Its values are one set per running game (the engine's record);
/// the services facade's operations live in other files of this partial class.
/// </summary>
public static partial class SDKToolsGather
{
    // Fields, not properties: the clock advances them by reference, and the worker publishes two of them with barriers.
    private sealed class Record
    {
        internal int VersionCode = 3;
        internal StoryHost.Script.LuaTable? luaSdkClass;
        internal Dictionary<string, int>? serverTimeDic;
        internal long TimeNum;
        internal long serverTimeCN;
        internal float upTimeCN;
        internal float upTimeEN;
        internal long serverTimeEN;
        internal string? curGmId;
        internal bool isGoogleGame;
        internal List<string>? serverGiftBag;
        internal string PlatformUserName = "";
        internal string PlatformUserAvatar = "";
        internal bool EnableNetwork;
        internal bool IsLoginGoogle = true;
        internal string PlayerInfoJson = "";
        internal string LocalTimeId = "";
        internal bool notDisplaySpanish;
        internal bool notDisplayChinese;
        internal string? CDKEYAward;
        internal List<string>? SkuDetailInfo;
        internal int getTimeCb = -1;
        internal string? timeFilePath;
        internal object? _mainCanvas;
        internal bool _isGetSkData;
        internal Action<string>? _GetActivityCallback;
    }

    private static readonly EngineState<Record> _records = new();

    private static Record State => _records.Value;

    public static int VersionCode { get => State.VersionCode; set => State.VersionCode = value; }
    /// <summary>The SDK script table; none until the facade creates it.</summary>
    internal static StoryHost.Script.LuaTable? luaSdkClass { get => State.luaSdkClass; set => State.luaSdkClass = value; }
    public const string name = "Misc/SDKTools";
    internal static long TimeNum { get => State.TimeNum; set => State.TimeNum = value; }
    internal static long serverTimeCN { get => State.serverTimeCN; set => State.serverTimeCN = value; }
    internal static float upTimeCN { get => State.upTimeCN; set => State.upTimeCN = value; }
    internal static float upTimeEN { get => State.upTimeEN; set => State.upTimeEN = value; }
    internal static long serverTimeEN { get => State.serverTimeEN; set => State.serverTimeEN = value; }
    public static string? curGmId { get => State.curGmId; set => State.curGmId = value; }
    public static bool isGoogleGame { get => State.isGoogleGame; set => State.isGoogleGame = value; }
    public static List<string>? serverGiftBag { get => State.serverGiftBag; set => State.serverGiftBag = value; }
    public static string PlatformUserId { get => SharedRecord.PlatformUserId; set => SharedRecord.PlatformUserId = value; }
    public static string PlatformUserName { get => State.PlatformUserName; set => State.PlatformUserName = value; }
    public static string PlatformUserAvatar { get => State.PlatformUserAvatar; set => State.PlatformUserAvatar = value; }
    public static bool EnableNetwork { get => State.EnableNetwork; set => State.EnableNetwork = value; }
    public static bool IsLoginGoogle { get => State.IsLoginGoogle; set => State.IsLoginGoogle = value; }
    public static string PlayerInfoJson { get => State.PlayerInfoJson; set => State.PlayerInfoJson = value; }
    public static string LocalTimeId { get => State.LocalTimeId; set => State.LocalTimeId = value; }
    public static bool notDisplaySpanish { get => State.notDisplaySpanish; set => State.notDisplaySpanish = value; }
    public static bool notDisplayChinese { get => State.notDisplayChinese; set => State.notDisplayChinese = value; }
    public static string? CDKEYAward { get => State.CDKEYAward; set => State.CDKEYAward = value; }
    public static List<string>? SkuDetailInfo { get => State.SkuDetailInfo; set => State.SkuDetailInfo = value; }
    public static string? timeFilePath { get => State.timeFilePath; set => State.timeFilePath = value; }
    internal static object? _mainCanvas { get => State._mainCanvas; set => State._mainCanvas = value; }
    internal static bool _isGetSkData { get => State._isGetSkData; set => State._isGetSkData = value; }
    public static bool isTestGoolgeId { get => SharedRecord.isTestGoolgeId; set => SharedRecord.isTestGoolgeId = value; }
    public static readonly List<Type> cSharpCallLuaList = [typeof(Action<bool>)];
    internal static Action<string>? _GetActivityCallback { get => State._GetActivityCallback; set => State._GetActivityCallback = value; }

    /// <summary>Clock result flag: -1 nothing pending, 0 failure, else the fetched seconds. Published last by the worker.</summary>
    public static int getTimeCb
    {
        get => Volatile.Read(ref State.getTimeCb);
        set => Volatile.Write(ref State.getTimeCb, value);
    }

    /// <summary>The calendar record of the last clock fetch, replaced as a whole.</summary>
    internal static Dictionary<string, int>? serverTimeDic
    {
        get => Volatile.Read(ref State.serverTimeDic);
        set => Volatile.Write(ref State.serverTimeDic, value);
    }

    /// <summary>Puts every field of this game back to its initial value (a new run in tests).</summary>
    internal static void ResetState()
    {
        _records.Reset();
        SharedRecord.Reset();
    }
}
