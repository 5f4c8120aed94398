using StoryHost.Platform.Core;
using StoryHost.Script;

namespace StoryHost.Services;

/// <summary>The facade's core: the SDK script table, its callbacks by name, and script commands.</summary>
public static partial class SDKToolsGather
{
    /// <summary>The one script environment (the script host's); none before it exists.</summary>
    internal static LuaEnv? ScriptEnvironment()
    {
        try
        {
            return ScriptHost.Current.Environment?.Invoke();
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>What answers the SDK calls in this run, "device" or "editor", for scripts that show it.</summary>
    public static string SdkMode => Sdk.Current.Setting;

    /// <summary>Makes the SDK script table, runs the SDK module in it, and subscribes the facade to the SDK's answers.</summary>
    public static void InitSdkCallBack()
    {
        var env = ScriptEnvironment();
        if (env == null)
        {
            Debug.LogError("InitSdkCallBack: the script environment is not ready");
            return;
        }
        luaSdkClass = env.NewTable();
        using (var meta = env.NewTable())
        {
            meta["__index"] = env.Global;
            luaSdkClass.SetMetaTable(meta);
        }

        var text = ScriptHost.Current.Load(name, out var chunkName);
        if (text == null)
        {
            Debug.LogError($"InitSdkCallBack: script module {name} not found");
            return;
        }
        try
        {
            env.DoString(text, chunkName, luaSdkClass);
        }
        catch (LuaScriptException e)
        {
            Debug.LogError(e.Message);
            return;
        }
        if (!CallLua("addEventMsg")) return;

        Sdk.EnsureHubs();
        Subscribe(CorvaneMobileManger.Instance!, CorvaneMobileServicesManger.Instance!);
        GetNewActivitiWith(0, null);
    }

    /// <summary>Forgets the SDK script table, so that no answer reaches the scripts of a game being reloaded; the
    /// reloaded "mainScene" installs a fresh one.</summary>
    public static void DropSdkCallBacks()
    {
        luaSdkClass?.Dispose();
        luaSdkClass = null;
    }

    // A handler is removed before it is added, so a second run of InitSdkCallBack does not raise every
    // callback twice (a second reward for one video, a second grant for one purchase).
    private static void Subscribe(CorvaneMobileManger m, CorvaneMobileServicesManger s)
    {
        m.MOnRewardedVideoLoadedEvent -= LoadSccVideoCB; m.MOnRewardedVideoLoadedEvent += LoadSccVideoCB;
        m.MOnRewardedVideoFailedEvent -= LoadVideoFall; m.MOnRewardedVideoFailedEvent += LoadVideoFall;
        m.MOnRewardedVideoShownEvent -= OnShowVideoAd; m.MOnRewardedVideoShownEvent += OnShowVideoAd;
        m.MOnRewardedVideoClickedEvent -= OnClickVideoAd; m.MOnRewardedVideoClickedEvent += OnClickVideoAd;
        m.MOnRewardedVideoReceivedRewardEvent -= OnShowVideoSuc; m.MOnRewardedVideoReceivedRewardEvent += OnShowVideoSuc;
        m.MOnRewardedVideoClosedEvent -= OnShowVideoLose; m.MOnRewardedVideoClosedEvent += OnShowVideoLose;
        m.MOnPayResultEvent -= OnInternalPayCb; m.MOnPayResultEvent += OnInternalPayCb;
        s.GetActivitiesWithChannelkEvent -= GetActivitiesWithChannelkEvent; s.GetActivitiesWithChannelkEvent += GetActivitiesWithChannelkEvent;
        s.RedeemUserConsumeEvent -= DedeemConsumeResponsesEvent; s.RedeemUserConsumeEvent += DedeemConsumeResponsesEvent;
        m.MfeedBackSubmitEvent -= MfeedBackSubmitEvent; m.MfeedBackSubmitEvent += MfeedBackSubmitEvent;
        m.MOnInterstitialShownEvent -= MOnInterstitialShownEvent; m.MOnInterstitialShownEvent += MOnInterstitialShownEvent;
        m.MOnInterstitialClickedEvent -= MOnInterstitialClickedEvent; m.MOnInterstitialClickedEvent += MOnInterstitialClickedEvent;
        m.MOnInterstitialDismissedEvent -= MOnInterstitialDismissedEvent; m.MOnInterstitialDismissedEvent += MOnInterstitialDismissedEvent;
        m.MOnInterstitialFailedEvent -= MOnInterstitialFailedEvent; m.MOnInterstitialFailedEvent += MOnInterstitialFailedEvent;
        m.MOnInterstitialLoadedEvent -= MOnInterstitialLoadedEvent; m.MOnInterstitialLoadedEvent += MOnInterstitialLoadedEvent;
        m.MOnAdLoadedEvent -= MOnAdLoadedEvent; m.MOnAdLoadedEvent += MOnAdLoadedEvent;
        m.MOnAdFailedEvent -= MOnAdFailedEvent; m.MOnAdFailedEvent += MOnAdFailedEvent;
        m.MOnAdClickedEvent -= MOnAdClickedEvent; m.MOnAdClickedEvent += MOnAdClickedEvent;
        m.DeliverHeldPayResults();
    }

    /// <summary>Dispatches a script command "a_b_id", "a_id" or "name" to the SDK script table's function of that name.</summary>
    public static void CallLuaCmd(string cmd)
    {
        var pieces = cmd.Split('_');
        string fn;
        switch (pieces.Length)
        {
            case 3: curGmId = pieces[2]; fn = pieces[0] + "_" + pieces[1]; break;
            case 2: curGmId = pieces[1]; fn = pieces[0]; break;
            case 1: fn = cmd; break;
            default: return;
        }
        var f = luaSdkClass?.GetFunction(fn);
        if (f == null) return;
        try { f.Invoke(); }
        catch (LuaScriptException e) { Debug.LogError(e.Message); }
        finally { curGmId = ""; }
    }

    /// <summary>Opens the game-master view of the developer console.</summary>
    public static void ShowGmView() => GmSwitches.onShowGmView = true;

    /// <summary>Calls the SDK script table's parameterless function <paramref name="fn"/>; a missing function or a
    /// script error is logged and gives false.</summary>
    internal static bool CallLua(string fn)
    {
        var f = luaSdkClass?.GetFunction(fn);
        if (f == null)
        {
            Debug.LogError($"SDK script function {fn} is missing");
            return false;
        }
        try
        {
            f.Invoke();
            return true;
        }
        catch (LuaScriptException e)
        {
            Debug.LogError(e.Message);
            return false;
        }
    }
}
