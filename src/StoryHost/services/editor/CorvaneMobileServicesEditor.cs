using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Services.Editor;

/// <summary>The server API calls without a device library: each posts to the server API and hands
/// {"code": c, "data": t} to the like-named receiver of the services hub (200 success, 4000 failure).</summary>
public sealed class CorvaneMobileServicesEditor : IActivityService, IFeedbackService
{
    /// <summary>Deciphering that failed ends the request as a failure instead of passing the cipher text on as a result.</summary>
    public const string DecipherFailed = "DES解密字符串错误";

    /// <summary>
    /// Read anew on each use, because the key is filled when QuillonServices.instance first runs
    /// and cleared by Forget.
    /// </summary>
    private static string Key => QuillonServices.gameKey;

    public void _configSync() =>
        Open("ConfigSync", QuillonServices.ConfigSync, r => r.Add("appVer", "0").Add("lastVer", 0), OpenData);

    public void _dedeemConsume(string redeemcode) =>
        Open("DedeemConsume", QuillonServices.DedeemConsume, r => r.Add("redeemcode", redeemcode), OpenData);

    public void _redeemConsume(string redeemcode, string channel) =>
        Open("RedeemConsume", QuillonServices.RedeemConsume, r => r.Add("redeemcode", redeemcode).Add("channel", channel), OpenData);

    /// <summary>Redeems a code; the client id sent is the server user id (the player id argument serves the device SDK).</summary>
    public void _redeemUserConsume(string redeemcode, string channel, string clientId) =>
        Open("RedeemUserConsume", QuillonServices.RedeemUserConsume,
            r => r.Add("redeemcode", redeemcode).Add("channel", channel).Add("clientid", QuillonServices.userid), OpenData);

    public void _channelPayGetAppVersion(long channel) =>
        Open("ChannelPayGetAppVersion", QuillonServices.ChannelpayGetAppVersion, r => r.Add("channel", channel), (root, body) =>
        {
            var result = OpenData(root, body);
            if (result.Item1 == 1) Debug.Log("GameServerVersion:" + result.Item2);
            return result;
        });

    public void _getActivitiesWithChannel(string channel, string language) =>
        Open("GetActivitiesWithChannel", QuillonServices.getActivitiesWithChannel,
            r => r.Add("channel", channel).Add("language", language), OpenData);

    public void _getGameAnoncementsWithChannel(string channel, string version, string language) =>
        Open("GetGameAnoncementsWithChannel", QuillonServices.gameAnoncementsWithChannel,
            r => r.Add("channel", channel).Add("version", version).Add("language", language), OpenData);

    public void _userLogin(string markid, long type, string name, string icon) =>
        Open("UserLogin", QuillonServices.UserLogin, r => r.Add("markid", markid).Add("type", type).Add("name", name).Add("icon", icon),
            (root, _) =>
            {
                var data = root.GetProperty("data");
                QuillonServices.tokenid = data.GetProperty("tokenid").GetString() ?? "";
                QuillonServices.userid = data.GetProperty("userid").GetString() ?? "";
                return (1, QuillonServices.userid);
            });

    public void _FeedBackSubmit(string msg, string contact, string playerId) =>
        QuillonServices.Send(QuillonServices.feedback, QuillonServices.Open(r => r.Add("msg", msg).Add("contact", contact)
                .Add("documentinfo", "").Add("appVer", "").Add("device", "").Add("countryCode", "")),
            (_, body) => (1, body), (o, t) => Deliver(CorvaneMobileManger.ObjectName, "feedBackSubmitComplected", o, t));

    public void _userSync(string archive, long archiveVersion) =>
        User("UserSync", QuillonServices.UserSync, r => r.Add("archive", archive).Add("archiveVersion", archiveVersion), (root, _) =>
        {
            var plain = LoginData(root);
            if (plain == null) return (2, DecipherFailed);
            using var doc = JsonDocument.Parse(plain);
            var d = doc.RootElement;
            var text = d.TryGetProperty("Archive", out var a) ? a.GetString() ?? "" : "";
            if (d.TryGetProperty("Archiveversion", out var v) && int.TryParse(v.ToString(), out var version))
                QuillonServices.GameServerArchiveversion = version;
            return (1, text);
        });

    public void _userOrder(string goodsid, string activityid) =>
        User("UserOrder", QuillonServices.UserOrder, r => r.Add("goodsid", goodsid).Add("activityid", activityid), (root, _) =>
        {
            var data = root.GetProperty("data");
            var order = new Dictionary<string, string?>
            {
                ["returnAppLink"] = data.TryGetProperty("returnAppLink", out var l) ? l.ToString() : null,
                ["orderid"] = data.TryGetProperty("orderid", out var id) ? id.ToString() : null,
            };
            return (1, JsonSerializer.Serialize(order));
        });

    public void _channelPayOrder(long channel, string goodsid) =>
        User("ChannelPayOrder", QuillonServices.ChannelpayOrder, r => r.Add("channel", channel).Add("goodsid", goodsid), (_, body) => (1, body));

    public void _userQueryOrder(string goodsid, string orderid) =>
        User("UserQueryOrder", QuillonServices.UserQueryOrder, r => r.Add("goodsid", goodsid).Add("orderid", orderid), (_, body) => (1, body));

    public void _userHeartbeat() => User("UserHeartbeat", QuillonServices.UserHeartbeat, _ => { }, (_, body) => (1, body));

    public void _userConsume(string goodsid, string orderid) =>
        User("UserConsume", QuillonServices.UserConsume, r => r.Add("goodsid", goodsid).Add("orderid", orderid), (root, _) =>
        {
            var plain = LoginData(root);
            if (plain == null) return (2, DecipherFailed);
            using var doc = JsonDocument.Parse(plain);
            var status = int.Parse(doc.RootElement.GetProperty("Orderstatus").ToString());
            Debug.Log(string.Format("订单状态数据:{0},{1}", status, plain));
            return status == 2 ? (1, plain) : (2, "错误:订单状态=" + status);
        });

    public void _userResumepurchase() =>
        User("UserResumepurchase", QuillonServices.UserResumepurchase, _ => { }, (root, _) =>
        {
            var plain = LoginData(root);
            if (plain == null) return (2, DecipherFailed);
            Debug.Log("Resumepurchase data : " + plain);
            return (1, plain);
        });

    public void _userUploadScore(string rankingid, long score, string info) =>
        User("UserUploadScore", QuillonServices.UserUploadScore, r => r.Add("rankingid", rankingid).Add("score", score).Add("info", info),
            (_, _) => (1, ""));

    public void _userGetUserRank(string rankingid) =>
        User("UserGetUserRank", QuillonServices.UserGetUserRank, r => r.Add("rankingid", rankingid), (_, body) => (1, body));

    public void _GameInfoUpload() { }
    public void _PayrecordSubmit() { }
    public void _Serverinfo() { }

    /// <summary>
    /// For requests that need no login. Data deciphered for these uses the key made by OpenKey from
    /// the game key alone.
    /// </summary>
    private static void Open(string receiver, string path, Action<QuillonRequest> fields, Func<JsonElement, string, (int, string)> onSuccess) =>
        QuillonServices.Send(path, QuillonServices.Open(fields), onSuccess, (o, t) => Deliver(CorvaneMobileServicesManger.ObjectName, receiver, o, t));

    /// <summary>
    /// For requests of a signed-in player: the envelope carries the user id and token as they are
    /// at the time of the call.
    /// </summary>
    private static void User(string receiver, string path, Action<QuillonRequest> fields, Func<JsonElement, string, (int, string)> onSuccess) =>
        QuillonServices.Send(path, QuillonServices.User(fields), onSuccess, (o, t) => Deliver(CorvaneMobileServicesManger.ObjectName, receiver, o, t));

    /// <summary>(1, "data" deciphered with the open key); a failed decipher is a failure.</summary>
    private static (int, string) OpenData(JsonElement root, string body)
    {
        var plain = QuillonServices.Decipher(root, QuillonCipher.OpenKey(Key));
        return plain == null ? (2, DecipherFailed) : (1, plain);
    }

    private static string? LoginData(JsonElement root)
    {
        // Dashes do not count towards the minimum of four characters: "ab-c" has three and is
        // turned away. The stripped text serves only this check; LoginKey receives the token as
        // stored.
        var token = QuillonServices.tokenid.Replace("-", "");
        if (token.Length < 4)
        {
            Debug.LogError("DES解密字符串错误 : no login token");
            return null;
        }
        return QuillonServices.Decipher(root, QuillonCipher.LoginKey(QuillonServices.tokenid, Key));
    }

    /// <summary>Hands the outcome to a hub receiver as {"code": c, "data": t}.</summary>
    private static void Deliver(string hubObject, string receiver, int outcome, string text)
    {
        // Example: outcome 2 with a message becomes {"code":4000,"data":"..."}; an outcome other
        // than 1 or 2 would pass unchanged.
        var code = outcome switch { 1 => 200, 2 => 4000, _ => outcome };
        var answer = JsonSerializer.Serialize(new Dictionary<string, object> { ["code"] = code, ["data"] = text },
            new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Debug.Log(answer);
        // The message is addressed by object name, so the hubs are made before it is posted.
        CorvaneMobileManger.EnsureCreated();
        CorvaneMobileServicesManger.EnsureCreated();
        Engine.Current.Messages.Post(hubObject, receiver, answer);
    }
}
