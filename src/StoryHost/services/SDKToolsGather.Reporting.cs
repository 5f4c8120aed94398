using System.Text.Json;
using StoryHost.Platform.Core;
using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>Analytics events, feedback, redeem codes and the server's activity list.</summary>
public static partial class SDKToolsGather
{
    /// <summary>Sends the analytics event "Finish_" + <paramref name="pot"/> with the player id added to its parameters.</summary>
    public static void ReportServer(string pot, Dictionary<string, string>? keyName)
    {
        var parameters = keyName ?? new Dictionary<string, string>();
        parameters["player_Id"] = GetUniqueId();
        Sdk.Current.Analytics._CustomEvent("Finish_" + pot, parameters);
    }

    public static void ReportPlayerOnly() =>
        ReportServer("player", new Dictionary<string, string> { ["Single_day_player"] = GetUniqueId() });

    /// <summary>Sends player feedback: the message and a contact address, with the player id.</summary>
    public static void FeedBackSubmit(string str, string mailStr) => Sdk.Current.Feedback._FeedBackSubmit(str, mailStr, GetUniqueId());

    public static void MfeedBackSubmitEvent(string data) => Debug.Log("用户反馈结果：" + data);

    /// <summary>Redeems a code; the answer comes to "DedeemConsumeCallBack" with the reward in <see cref="CDKEYAward"/>.</summary>
    public static void DedeemConsume(string CDKEY) => Sdk.Current.Activities._redeemUserConsume(CDKEY, "google", GetUniqueId());

    public static void DedeemConsumeResponsesEvent(string data)
    {
        if (!TryReadAnswer(data, "redeem", out var code, out var value)) return;
        CDKEYAward = null;
        if (code == 200) CDKEYAward = value.ValueKind == JsonValueKind.String ? value.GetString() : value.ValueKind == JsonValueKind.Undefined ? null : value.GetRawText();
        try
        {
            CallLua("DedeemConsumeCallBack");
        }
        finally
        {
            CDKEYAward = null;
        }
    }

    /// <summary>Asks for the activity list in the language that <paramref name="type"/> and the device choose;
    /// <paramref name="callback"/> is called with "" on every answer that follows.</summary>
    public static void GetNewActivitiWith(int type, Action<string>? callback)
    {
        var language = type switch
        {
            <= 2 when notDisplayChinese => "EN",
            <= 2 => (int)SysLanguage.GetSystemLanguage() is 40 or 41 ? "TW" : "EN",
            3 => "EN",
            4 => "ES",
            _ => "",
        };
        _GetActivityCallback = callback;
        Sdk.Current.Activities._getActivitiesWithChannel("googlePlay", language);
    }

    public static void GetActivitiesWithChannelkEvent(string data)
    {
        if (!TryReadAnswer(data, "activity", out var code, out var value)) return;
        if (code == 200)
        {
            try
            {
                serverGiftBag = value.ValueKind == JsonValueKind.String ? ElementTexts(value.GetString()!) : ElementTexts(value);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Debug.LogError("activity list is not a JSON array: " + e.Message);
                return;
            }
        }
        var callback = _GetActivityCallback;
        if (callback == null) return;
        try { callback(""); }
        catch (Script.LuaScriptException e) { Debug.LogError(e.Message); }
    }

    /// <summary>Reads a server answer {"code": c, "data": v}; a text that is not such an object is logged and gives false.</summary>
    private static bool TryReadAnswer(string data, string what, out int code, out JsonElement value)
    {
        code = 0;
        value = default;
        try
        {
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var c) || !c.TryGetInt32(out code))
                throw new JsonException("no integer \"code\"");
            if (root.TryGetProperty("data", out var v)) value = v.Clone();
            return true;
        }
        catch (JsonException e)
        {
            Debug.LogError($"{what} answer is not valid: {e.Message}");
            return false;
        }
    }
}
