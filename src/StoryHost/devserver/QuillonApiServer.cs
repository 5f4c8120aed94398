/*
 * Answers the game's JSON posts. Answer parses the body, lets Check test signature, game id, time,
 * nonce and, for user paths, the login, and only then picks the handler by path; failures come
 * back as a code in the JSON, not as exceptions. Logins, archives, redeemed codes and nonces live
 * in memory under one lock and are gone with the instance. A client has to log in before it syncs,
 * because Check looks up the user id and token that Login stored.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using StoryHost.Services;

namespace StoryHost.DevServer;

/// <summary>
/// The game's server API on the development server: login, config sync, activities, redeem codes, user sync and
/// feedback. Every request must carry a valid signature, the game's id, a fresh nonce and a current timestamp;
/// user requests also the user id and token of a login. Answer data is DES-enciphered as the client expects.
/// </summary>
public sealed class QuillonApiServer
{
    private readonly QuillonApiOptions _o;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, (string UserId, string Token)> _users = new(StringComparer.Ordinal); // by markid
    private readonly Dictionary<string, (string Archive, int Version)> _archives = new(StringComparer.Ordinal);
    private readonly HashSet<(string Code, string Client)> _redeemed = new();
    /// <summary>
    /// Holds the same nonces as the set, in order of arrival, so the oldest can be dropped once
    /// there are more than NonceMemory.
    /// </summary>
    private readonly Queue<string> _nonceOrder = new();
    private readonly HashSet<string> _nonces = new(StringComparer.Ordinal);
    private const int NonceMemory = 10_000;

    public QuillonApiServer(QuillonApiOptions options) => _o = options;

    public static bool Handles(string path) => path.StartsWith("/api/", StringComparison.Ordinal);

    /// <summary>Answers one POST body; the text is always a JSON object with "code".</summary>
    public string Answer(string path, byte[] body)
    {
        JsonObject request;
        try
        {
            request = JsonNode.Parse(Encoding.UTF8.GetString(body)) as JsonObject ?? throw new JsonException("not an object");
            _ = request.Count; // a name given twice shows when the members are first read
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            return Code(4007);
        }
        // Check records nonces and the handlers change the other tables, so both run under the
        // same lock: of two simultaneous requests with one nonce, one is refused.
        lock (_lock)
        {
            // Checked before the path is looked at, so an unknown path must be signed as well
            // before it gets its 4007.
            var check = Check(request, IsUserPath(path));
            if (check != 0) return Code(check);
            return path switch
            {
                "/api/User/Login" => Login(request),
                "/api/Config/Sync" => Data(Open("{\"config\":{}}")),
                "/api/Activity/GetActivitiesWithChannel" => Data(Open(_o.ActivitiesJson)),
                "/api/Redeem/UserConsume" or "/api/Redeem/Consume" or "/api/Dedeem/Consume" => Redeem(request),
                "/api/User/Sync" => Sync(request),
                "/api/Feedback/Submit" => Code(200),
                _ => Code(4007),
            };
        }
    }

    private static bool IsUserPath(string path) => path.StartsWith("/api/User/", StringComparison.Ordinal) && path != "/api/User/Login";

    /// <summary>0 when the request may be served, else the answer code.</summary>
    private int Check(JsonObject r, bool user)
    {
        if (_o.GameKey.Length < 8 || _o.GameId.Length == 0) return 4004; // an unconfigured game accepts nothing
        if (Text(r, "sign") is not { } sign) return 4003;
        // The values of the other members go to Sign in the order the body lists them, turned into
        // text by ValueText.
        var values = r.Where(m => m.Key != "sign").Select(m => ValueText(m.Value));
        var expected = QuillonCipher.Sign(values, _o.GameKey);
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(sign))) return 4003;
        if (Text(r, "gameid") != _o.GameId) return 4004;
        var now = _o.Clock.UtcNow.ToUnixTimeSeconds();
        // The timestamp must be a whole JSON number, not a string. Both ends count: with a window
        // of 300 and a clock at 1000, 700 to 1300 pass.
        if (r["timestamp"] is not JsonValue ts || !ts.TryGetValue<long>(out var seconds)
            || seconds < now - _o.TimestampWindowSeconds || seconds > now + _o.TimestampWindowSeconds)
            return 4002;
        // Comes after signature, id and time, so a request refused for those does not use up its
        // nonce; one refused below for its login does.
        if (Text(r, "nonce") is not { Length: > 0 } nonce || !_nonces.Add(nonce)) return 4001;
        _nonceOrder.Enqueue(nonce);
        if (_nonceOrder.Count > NonceMemory) _nonces.Remove(_nonceOrder.Dequeue());
        if (user && !_users.Values.Any(u => u.UserId == Text(r, "userid") && u.Token == Text(r, "token"))) return 4005;
        return 0;
    }

    /// <summary>
    /// The same markid gets the same pair back while the server runs. The user id comes from the
    /// hash of markid and so survives a restart; the token is random and does not. Unlike the other
    /// answers, this data is a plain object, not enciphered.
    /// </summary>
    private string Login(JsonObject r)
    {
        var mark = Text(r, "markid") ?? "";
        if (mark.Length == 0) return Code(4007);
        if (!_users.TryGetValue(mark, out var u))
            _users[mark] = u = ("u" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(mark)))[..12], Guid.NewGuid().ToString("D"));
        return new JsonObject { ["code"] = 200, ["data"] = new JsonObject { ["tokenid"] = u.Token, ["userid"] = u.UserId } }.ToJsonString();
    }

    private string Redeem(JsonObject r)
    {
        var code = Text(r, "redeemcode") ?? "";
        var client = Text(r, "clientid") ?? Text(r, "channel") ?? "";
        // The code is looked up first, so an unknown one is not recorded as redeemed. Unknown and
        // already used codes both give 4006.
        if (!_o.Codes.TryGetValue(code, out var reward) || !_redeemed.Add((code, client))) return Code(4006);
        return Data(Open(reward));
    }

    private string Sync(JsonObject r)
    {
        // Check has matched both values against a login, so neither is null here.
        var user = Text(r, "userid")!;
        var token = Text(r, "token")!;
        var archive = Text(r, "archive") ?? "";
        var version = r["archiveVersion"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;
        var stored = _archives.GetValueOrDefault(user, ("", 0));
        // An archive is stored when its version is not behind, and the version then goes up by
        // one: with 3 stored, sending 3 stores it as 4, while sending 2 changes nothing and
        // returns the stored archive with 3. An empty archive only reads.
        if (archive.Length > 0 && version >= stored.Item2) _archives[user] = stored = (archive, version + 1);
        var plain = new JsonObject { ["Archive"] = stored.Item1, ["Archiveversion"] = stored.Item2 }.ToJsonString();
        // Enciphered with a key made from this login's token, where Open uses the game key alone.
        return Data(QuillonCipher.Encrypt(plain, QuillonCipher.LoginKey(token, _o.GameKey), _o.Iv));
    }

    private string Open(string plain) => QuillonCipher.Encrypt(plain, QuillonCipher.OpenKey(_o.GameKey), _o.Iv);

    private static string Data(string cipher) => new JsonObject { ["code"] = 200, ["data"] = cipher }.ToJsonString();

    private static string Code(int code) => new JsonObject { ["code"] = code }.ToJsonString();

    /// <summary>
    /// Null when the member is missing, null or not a string, so a number in "userid" counts as
    /// absent.
    /// </summary>
    private static string? Text(JsonObject r, string name) => r[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Strings count without their quotes and null as empty; others as their JSON text, so true
    /// becomes "true". The client must sign the same texts.
    /// </summary>
    private static string ValueText(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        null => "",
        _ => node.ToJsonString(),
    };
}
