/*
 * Tests the client of the signed game API, mostly over real sockets on the loopback address.
 * Editor points the build settings at a server, Server starts one with the same id, key and IV,
 * and Until steps frames until an answer has arrived. Each request is signed and posted, the
 * answer's code is checked and its data decrypted, and the result comes out as a hub event or,
 * through SDKToolsGather, as a script callback. Handlers may be added after the call, because
 * answers are raised on a later frame.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using StoryHost.DevServer;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Services;
using StoryHost.Services.Editor;
using StoryHost.Settings;

namespace StoryHost.Tests.Services;

public class QuillonServicesTests
{
    private const string GameId = "g-42";
    private const string GameKey = "K3yOfTheGame-secret";
    private const string Iv = "Iv8bytes";
    private const string Api = CorvaneMobileServicesManger.ObjectName;
    private static readonly CorvaneMobileServicesEditor _editorApi = new();

    /// <summary>
    /// Fills in the settings and creates the hubs but leaves Init to the test, because Init sends
    /// an activity request of its own. The key can be changed to provoke refusals.
    /// </summary>
    private static SdkScriptHarness Editor(string apiUrl, string key = GameKey)
    {
        var h = new SdkScriptHarness(sdk: "editor");
        BuildSettings.Current.ApiUrl = apiUrl;
        BuildSettings.Current.ApiGameId = GameId;
        BuildSettings.Current.ApiGameKey = key;
        BuildSettings.Current.ApiIv = Iv;
        Sdk.EnsureHubs();
        return h;
    }

    private static DevelopmentServer Server(string root)
    {
        // Port 0 lets the system pick a free port, so tests must take the address from BaseUrl.
        // Id, key and IV equal those in Editor; otherwise signatures would not match and data
        // could not be decrypted.
        var server = new DevelopmentServer(root, 0, _ => { })
        {
            Api = new QuillonApiServer(new QuillonApiOptions
            {
                GameId = GameId,
                GameKey = GameKey,
                Iv = Iv,
                ActivitiesJson = """[{"id":7,"title":"Spring"}]""",
                Codes = { ["GIFT"] = "gems:100" },
            }),
        };
        server.Start();
        return server;
    }

    /// <summary>Steps frames until the condition holds; the answers come over real sockets.</summary>
    private static void Until(SdkScriptHarness h, Func<bool> done)
    {
        // The sleep gives the socket threads real time. A thousand rounds take at least two
        // seconds, longer than the one-second stall limit that a test below waits for.
        for (var i = 0; i < 1000 && !done(); i++)
        {
            h.T.Step();
            Thread.Sleep(2);
        }
        h.T.Steps(2); // the receiver gets the answer on the frame after it is posted
        // The condition is evaluated again after the two extra frames, so one such as "exactly one
        // answer" also fails when a second answer slips in.
        Assert.True(done(), "no answer from the loopback server");
    }

    [Fact]
    public void OpenRequestIsSignedOverItsSortedValuesAndTheKey()
    {
        using var h = Editor("http://127.0.0.1:1");
        // A clock standing 600 ms past the full second tells rounding from cutting off, which
        // would give 1700000000.
        h.T.Engine.AddService<IWallClock>(new TestWallClock { Now = () => DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_600) });
        _ = QuillonServices.instance;
        var r = QuillonServices.Open(q => q.Add("redeemcode", "zz-CODE")).Signed(GameKey);
        var names = r.Members.Select(m => m.Name).ToArray();
        Assert.Equal(new[] { "redeemcode", "nonce", "timestamp", "gameid", "sign" }, names);
        var nonce = (string)r.Members[1].Value;
        Assert.Equal(1_700_000_001L, r.Members[2].Value); // rounded to the nearest second
        // The signature covers the values without their names. They are sorted by character code
        // together with the key, joined with "&" and hashed to upper-case hex. Digits sort before
        // capitals and capitals before small letters, so 1700000001 comes first, then the key,
        // g-42 and zz-CODE, with the random nonce wherever it falls.
        var sorted = new[] { "zz-CODE", nonce, "1700000001", GameId, GameKey }.OrderBy(s => s, StringComparer.Ordinal);
        var expected = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(string.Join("&", sorted))));
        Assert.Equal(expected, r.Members[4].Value);
        // The timestamp must be written as a JSON number, without quotes.
        Assert.Contains("\"timestamp\":1700000001,", r.ToJson());
    }

    [Fact]
    public void ActivitiesAndRedeemCodesEndToEndOnLoopback()
    {
        var root = Directory.CreateTempSubdirectory("api").FullName;
        using var server = Server(root);
        using var h = Editor(server.BaseUrl);
        h.Init(); // asks for the activity list
        Until(h, () => SDKToolsGather.serverGiftBag != null);
        Assert.Equal(new[] { """{"id":7,"title":"Spring"}""" }, SDKToolsGather.serverGiftBag);

        SDKToolsGather.DedeemConsume("GIFT");
        // Waiting for the first answer before sending the same code again fixes which request is
        // refused. The second one gets code 4006, which is logged, and the script receives nil.
        Until(h, () => h.Answers.Length == 1);
        SDKToolsGather.DedeemConsume("GIFT"); // once per client
        Until(h, () => h.Answers.Length == 2);
        Assert.Equal(new[] { "DedeemConsumeCallBack=gems:100", "DedeemConsumeCallBack=nil" }, h.Answers);
        Assert.True(h.Logged(LogType.Error, "CheckErrcode : code = 4006, Msg = 错误的订单"));
        Directory.Delete(root, true);
    }

    /// <summary>
    /// The first server announces no length and never stops sending, so the size limit ends the
    /// request; the second sends nothing, so the stall limit does. Both are reported as code -1
    /// with the cause as the message.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", true, "Answer too large: more than 1048576 bytes")]
    [InlineData("", false, "Request stalled: nothing received for 1 seconds")]
    public void AnEndlessOrSilentApiEndsTheRequestWithItsCause(string answer, bool endless, string cause)
    {
        using var server = new StoryHost.Tests.Platform.Net.RawAnswerServer(answer, endless);
        using var h = Editor(server.Url(""));
        // Shortened to one second so that the silent server is given up within the time Until
        // allows.
        BuildSettings.Current.DownloadStallSeconds = 1;
        SDKToolsGather.DedeemConsume("GIFT");
        Until(h, () => h.Logged(LogType.Error, "CheckErrcode : code = -1"));
        Assert.True(h.Logged(LogType.Error, "CheckErrcode : code = -1, Msg = " + cause));
    }

    [Fact]
    public void TheServedFoldersApiFileGivesActivitiesAndCodes()
    {
        var root = Directory.CreateTempSubdirectory("api").FullName;
        File.WriteAllText(Path.Combine(root, ".api.json"), """{"activities": ["a1"], "codes": {"HELLO": "gems:3"}}""");
        // The order matters: the server takes its id and key from the build settings, so Editor
        // must fill them first. The address is known only once the server has started, and it must
        // be in place before Init sends the first request.
        using var h = Editor("");
        using var server = new DevelopmentServer(root, 0, _ => { }); // the game API from the build settings, as "serve" makes it
        server.Start();
        BuildSettings.Current.ApiUrl = server.BaseUrl;
        h.Init();
        SDKToolsGather.DedeemConsume("HELLO");
        // The activity list and the code's answer may arrive in either order, so both are awaited
        // together.
        Until(h, () => h.Answers.Length == 1 && SDKToolsGather.serverGiftBag != null);
        Assert.Equal(new[] { "a1" }, SDKToolsGather.serverGiftBag);
        Assert.Equal(new[] { "DedeemConsumeCallBack=gems:3" }, h.Answers);
        Directory.Delete(root, true);
    }

    [Fact]
    public void LoginThenUserSyncKeepsTheArchiveAndNoSecretReachesTheLog()
    {
        var root = Directory.CreateTempSubdirectory("api").FullName;
        using var server = Server(root);
        using var h = Editor(server.BaseUrl);
        var synced = new List<string>();
        _editorApi._userLogin("device-1", 1, "Ann", "");
        CorvaneMobileServicesManger.Instance!.UserSyncEvent += synced.Add;
        // The sync needs the token from the login answer, so it may not be sent earlier.
        Until(h, () => QuillonServices.tokenid.Length > 0);
        _editorApi._userSync("{\"coins\":5}", 0);
        Until(h, () => synced.Count == 1);
        // An empty archive asks for the stored one: the second answer carries the coins saved by
        // the first. The archive version is still 1 afterwards, so this request did not count as
        // another save.
        _editorApi._userSync("", 0);
        Until(h, () => synced.Count == 2);

        using var second = JsonDocument.Parse(synced[1]);
        Assert.Equal(200, second.RootElement.GetProperty("code").GetInt32());
        Assert.Equal("{\"coins\":5}", second.RootElement.GetProperty("data").GetString());
        Assert.Equal(1, QuillonServices.GameServerArchiveversion);
        var token = QuillonServices.tokenid;
        // Neither the game key nor the token may appear in any log line; requests and answers are
        // logged with "***" in their place.
        Assert.DoesNotContain(h.T.Log, l => l.Message.Contains(GameKey) || l.Message.Contains(token));
        Assert.True(h.Logged(LogType.Log, "\"token\":\"***\""));
        var posts = h.T.Log.Where(l => l.Message.StartsWith("PostJson:")).ToArray();
        // Needed because Assert.All also passes on an empty list.
        Assert.NotEmpty(posts);
        Assert.All(posts, l => Assert.Contains("\"sign\":\"***\"", l.Message));
        Directory.Delete(root, true);
    }

    [Fact]
    public void UserRequestsNeedTheLoginsToken()
    {
        var root = Directory.CreateTempSubdirectory("api").FullName;
        using var server = Server(root);
        using var h = Editor(server.BaseUrl);
        var got = new List<string>();
        // Sent without a login, so there is no token and the server refuses it with 4000.
        _editorApi._userHeartbeat();
        CorvaneMobileServicesManger.Instance!.UserHeartbeatEvent += got.Add;
        Until(h, () => got.Count == 1);
        Assert.Equal("""{"code":4000,"data":"错误的授权"}""", got[0]);
        Directory.Delete(root, true);
    }

    [Fact]
    public void AWrongKeyIsRefusedAsABadSignature()
    {
        var root = Directory.CreateTempSubdirectory("api").FullName;
        using var server = Server(root);
        // The server signs the same values with its own key, gets another hash and refuses with
        // 4003. The script sees nil, as for a used code; only the log tells the two apart.
        using var h = Editor(server.BaseUrl, key: "another-key-entirely");
        h.Init();
        SDKToolsGather.DedeemConsume("GIFT");
        Until(h, () => h.Answers.Length == 1);
        Assert.Equal(new[] { "DedeemConsumeCallBack=nil" }, h.Answers);
        Assert.True(h.Logged(LogType.Error, "CheckErrcode : code = 4003, Msg = 错误的签名"));
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Codes 200 and 2100 both count as success and are handed on as 200. Anything else is logged
    /// with its own number but handed on as 4000 with a message; 5000 ends up with the general
    /// text. The last row shows that a good code is not enough: data that cannot be decrypted is a
    /// failure as well.
    /// </summary>
    [Theory]
    [InlineData(2100, true, null, "gems:1")]
    [InlineData(200, true, null, "gems:1")]
    [InlineData(4003, false, "CheckErrcode : code = 4003, Msg = 错误的签名", "错误的签名")]
    [InlineData(4009, false, "CheckErrcode : code = 4009, Msg = 服务器维护中", "服务器维护中")]
    [InlineData(5000, false, "CheckErrcode : code = 5000, Msg = 其他", "其他")]
    [InlineData(200, false, "DES解密字符串错误 : ", "DES解密字符串错误")] // data that is not Base64 cipher text
    public void AnswerCodesAndDataFromTheServer(int code, bool goodData, string? error, string handed)
    {
        // The cipher key is the first eight characters of the game key, here "K3yOfThe".
        var data = goodData ? QuillonCipher.Encrypt("gems:1", GameKey[..8], Iv) : "not base64!";
        using var server = new CannedApiServer(JsonSerializer.Serialize(new { code, data }));
        using var h = Editor(server.BaseUrl);
        var got = new List<string>();
        _editorApi._redeemUserConsume("X", "google", "p");
        CorvaneMobileServicesManger.Instance!.RedeemUserConsumeEvent += got.Add;
        Until(h, () => got.Count == 1);
        using var answer = JsonDocument.Parse(got[0]);
        Assert.Equal(error == null ? 200 : 4000, answer.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(handed, answer.RootElement.GetProperty("data").GetString());
        if (error != null) Assert.True(h.Logged(LogType.Error, error));
        // The body starts with the request's own fields in a fixed order, and the nonce follows
        // them.
        Assert.StartsWith("/api/Redeem/UserConsume {\"redeemcode\":\"X\",\"channel\":\"google\",\"clientid\":\"\",\"nonce\":", server.Requests.Single());
    }

    [Fact]
    public void AnEmptyBodyOrNoServerIsAFailure()
    {
        // The server does answer, but with no content; that is handed on as 4000 with the general
        // message.
        using var server = new CannedApiServer("");
        using var h = Editor(server.BaseUrl);
        var got = new List<string>();
        _editorApi._configSync();
        CorvaneMobileServicesManger.Instance!.ConfigSyncEvent += got.Add;
        Until(h, () => got.Count == 1);
        Assert.Equal("""{"code":4000,"data":"其他"}""", got[0]);

        BuildSettings.Current.ApiUrl = "http://127.0.0.1:1";
        // The client has an address of its own, so it is changed along with the build setting. The
        // refused connection is then logged as -1.
        QuillonServices.apiUrl = "http://127.0.0.1:1";
        _editorApi._configSync();
        Until(h, () => got.Count == 2);
        Assert.True(h.Logged(LogType.Error, "CheckErrcode : code = -1"));
    }

    [Fact]
    public void WithoutIdOrKeyNothingIsSent()
    {
        using var h = Editor("http://127.0.0.1:1", key: "");
        _editorApi._configSync();
        // A few frames give a delayed request the chance to appear. The client object is not even
        // created when the key is empty; only the error is logged.
        h.T.Steps(3);
        Assert.True(h.Logged(LogType.Error, "没有配置QuillonService配置"));
        Assert.Null(GameObject.Find("QuillonServices"));
    }
}
