using System.Collections;
using System.Security.Cryptography;
using System.Text.Json;
using StoryHost.Platform.Core;
using StoryHost.Platform.Net;
using StoryHost.Settings;

namespace StoryHost.Services.Editor;

/// <summary>The client of the game's server API: signed JSON posts, answer codes, and DES-enciphered answer data.
/// Requests run as routines on this component; answers arrive on the main thread in completion order.</summary>
public sealed class QuillonServices : GameBehaviour
{
    public static string URL_ROOT { get => State.UrlRoot; set => State.UrlRoot = value; }
    public const string ChannelpayOrder = "/api/Channelpay/Order";
    public const string ChannelpayGetAppVersion = "/api/Channelpay/GetAppVersion";
    public const string ConfigSync = "/api/Config/Sync";
    public const string DedeemConsume = "/api/Dedeem/Consume";
    public const string UserLogin = "/api/User/Login";
    public const string UserSync = "/api/User/Sync";
    public const string UserSyncStream = "/api/User/SyncStream";
    public const string UserHeartbeat = "/api/User/Heartbeat";
    public const string UserOrder = "/api/User/Order";
    public const string UserResumepurchase = "/api/User/Resumepurchase";
    public const string UserConsume = "/api/User/Consume";
    public const string UserQueryOrder = "/api/User/QueryOrder";
    public const string UserLeaderboard = "/api/User/Leaderboard";
    public const string UserUploadScore = "/api/User/UploadScore";
    public const string UserGetUserRank = "/api/User/GetUserRank";
    public const string feedback = "/api/Feedback/Submit";
    public const string getActivitiesWithChannel = "/api/Activity/GetActivitiesWithChannel";
    public const string gameAnoncementsWithChannel = "/api/Anoncement/GameAnoncementsWithChannel";
    public const string RedeemConsume = "/api/Redeem/Consume";
    public const string RedeemUserConsume = "/api/Redeem/UserConsume";
    public const string PayrecordSubmit = "/api/Payrecord/Submit";

    // What one running game's client knows: its settings, its login and its component.
    private sealed class Record
    {
        internal QuillonServices? Made;
        internal bool Configured;
        internal string UrlRoot = "";
        internal string ApiUrl = "";
        internal string GameId = "";
        internal string GameKey = "";
        internal string TokenId = "";
        internal string UserId = "";
        internal int ArchiveVersion;
    }

    private static readonly EngineState<Record> _records = new();

    private static Record State => _records.Value;

    public static string apiUrl { get => State.ApiUrl; set => State.ApiUrl = value; }
    public static string gameId { get => State.GameId; set => State.GameId = value; }
    internal static string gameKey { get => State.GameKey; set => State.GameKey = value; } // the secret: never logged
    internal static string tokenid { get => State.TokenId; set => State.TokenId = value; }
    public static string userid { get => State.UserId; set => State.UserId = value; }
    public static int GameServerArchiveversion { get => State.ArchiveVersion; set => State.ArchiveVersion = value; }
    public static readonly DateTime _date = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // The API answers small JSON texts; a larger answer fails the request instead of filling memory.
    private const long AnswerMaxBytes = 1024 * 1024;

    /// <summary>Seconds a request to the API may take in all; the stall limit of the settings holds as well.</summary>
    private const int RequestLimitSeconds = 100;

    private static readonly Dictionary<int, string> _messages = new()
    {
        [4001] = "错误的随机数",
        [4002] = "错误的时间",
        [4003] = "错误的签名",
        [4004] = "错误的游戏",
        [4005] = "错误的授权",
        [4006] = "错误的订单",
        [4007] = "错误的标识",
        [4008] = "用户登录异常",
        [4009] = "服务器维护中",
    };

    /// <summary>The component, made on first use; none when the server API is not configured.</summary>
    public static QuillonServices? instance
    {
        get
        {
            var state = State;
            if (state.Made is { } made && made != null) return made;
            var s = BuildSettings.Current;
            var asset = AdManagerSettings.Instance;
            URL_ROOT = s.SiteUrl;
            apiUrl = s.ApiUrl;
            gameId = s.ApiGameId.Length > 0 ? s.ApiGameId : asset.AndroidGameId ?? "";
            gameKey = s.ApiGameKey.Length > 0 ? s.ApiGameKey : asset.AndroidGameSecret ?? "";
            if (apiUrl.Length == 0 || gameId.Length == 0 || gameKey.Length < 8)
            {
                if (!state.Configured) Debug.LogError("没有配置QuillonService配置");
                state.Configured = true;
                return null;
            }
            Debug.Log("QuillonService: " + apiUrl + "=" + gameId);
            var go = new GameObject("QuillonServices");
            KeepAcrossScenes(go);
            var component = go.AddComponent<QuillonServices>();
            state.Made = component;
            return component;
        }
    }

    /// <summary>The address of a user's leaderboard page on the site.</summary>
    public static string GetLeaderboardLink(string rankId) =>
        URL_ROOT + "/ranking/index?gameid=" + gameId + "&userid=" + userid + "&rankid=" + rankId;

    /// <summary>An open request: its own fields, then nonce, timestamp and game id.</summary>
    internal static QuillonRequest Open(Action<QuillonRequest> fields)
    {
        _ = instance; // the first use reads the id and key the envelope carries
        var r = new QuillonRequest();
        fields(r);
        return r.Add("nonce", Nonce()).Add("timestamp", Timestamp()).Add("gameid", gameId);
    }

    /// <summary>A user request: user id, token, game id, nonce and timestamp, then its own fields.</summary>
    internal static QuillonRequest User(Action<QuillonRequest> fields)
    {
        // Must run before the envelope is built, or the game id would still be empty on first use.
        _ = instance;
        var r = new QuillonRequest().Add("userid", userid).Add("token", tokenid).Add("gameid", gameId)
            .Add("nonce", Nonce()).Add("timestamp", Timestamp());
        // The call's own fields come after the envelope here, but before it in Open; the order
        // carries into the signature and the JSON.
        fields(r);
        return r;
    }

    /// <summary>
    /// The upper bound is exclusive, giving 0 to 99999999, without leading zeros: 42 is sent as
    /// "42".
    /// </summary>
    private static string Nonce() => RandomNumberGenerator.GetInt32(0, 100_000_000).ToString();

    /// <summary>
    /// Whole seconds since 1970 in UTC, with halves rounded up: 10.5 gives 11, where the default
    /// rounding would give 10.
    /// </summary>
    private static long Timestamp() => (long)Math.Round((WallClock.Current.UtcNow - _date).TotalSeconds, MidpointRounding.AwayFromZero);

    /// <summary>Sends a request; <paramref name="onSuccess"/> turns a successful body into the outcome, failures pass (2, message).</summary>
    internal static void Send(string path, QuillonRequest request, Func<JsonElement, string, (int, string)> onSuccess, Action<int, string> done)
    {
        var self = instance;
        // done is not called in this case, so a caller that needs an answer has to check instance
        // first, as EditorSignIn does.
        if (self == null) return;
        // Signing comes last because it covers the members present at that moment; a field added
        // later would be unsigned. A request must be sent only once, since signing again would add
        // a second "sign".
        request.Signed(gameKey);
        self.StartCoroutine(self.Post(path, request, onSuccess, done));
    }

    private IEnumerator Post(string path, QuillonRequest request, Func<JsonElement, string, (int, string)> onSuccess, Action<int, string> done)
    {
        var body = request.ToJson();
        // With the signature beside the values it covers, a log would let anyone test guessed game keys offline.
        Debug.Log("PostJson:Url=" + path + ",data=" + request.ToJson("token", "sign"));
        using var www = WebRequest.Post(apiUrl.TrimEnd('/') + path, body, "application/json;charset=utf-8");
        www.timeout = RequestLimitSeconds;
        www.stallTimeout = BuildSettings.Current.DownloadStallSeconds;
        www.maxBytes = AnswerMaxBytes;
        yield return www.SendWebRequest();
        // An error status still carries the API's own answer, as a successful one does.
        var (o, t) = www.result is WebRequest.Result.Success or WebRequest.Result.ProtocolError
            ? Outcome(www.downloadHandler.text, onSuccess)
            : Fail(-1, www.error ?? "Request failed");
        done(o, t);
    }

    private static (int, string) Outcome(string text, Func<JsonElement, string, (int, string)> onSuccess)
    {
        if (string.IsNullOrEmpty(text)) return Fail(0, "其他");
        int code;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
            code = root.GetProperty("code").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return Fail(0, "其他");
        }
        if (code is 200 or 2000 or 2100 or 2200 or -1)
        {
            try { return onSuccess(root, text); }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or JsonException or FormatException)
            {
                return Fail(code, "其他");
            }
        }
        return Fail(code, _messages.GetValueOrDefault(code, "其他"));
    }

    private static (int, string) Fail(int code, string message)
    {
        Debug.LogError(string.Format("CheckErrcode : code = {0}, Msg = {1}", code, message));
        return (2, message);
    }

    /// <summary>Deciphers the answer's "data"; a text that does not decipher is logged and gives none.</summary>
    internal static string? Decipher(JsonElement root, string key)
    {
        // Stays outside the try: a missing "data" throws to the catch in Outcome instead of
        // counting as a decipher error.
        var data = root.GetProperty("data").GetString() ?? "";
        try
        {
            return QuillonCipher.Decrypt(data, key, BuildSettings.Current.ApiIv);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            Debug.LogError("DES解密字符串错误 : " + e.Message);
            return null;
        }
    }

    /// <summary>Forgets this game's component, settings and login (a new run in tests).</summary>
    internal static void Forget() => _records.Reset();
}
